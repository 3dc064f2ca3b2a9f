using Splashmoor.Server.Limits;

namespace Splashmoor.Server.Validation;

/// <summary>
/// Lets a refusal be logged once per peer, and at most a few a second over all peers, so a flood of malformed
/// input costs no more than a few log lines.
/// </summary>
internal sealed class RefusalLog
{
    private const int LinesPerSecond = 10;
    private const int MaxRemembered = 65_536;

    private readonly HashSet<object> _logged = [];
    private readonly SecondWindow _lines = new(0);

    /// <param name="peer">An endpoint and session id, or the address of a connection attempt.</param>
    public bool ShouldLog(object peer, long nowMs)
    {
        lock (_logged)
        {
            if (_logged.Count >= MaxRemembered)
            {
                _logged.Clear();
            }

            if (!_logged.Add(peer))
            {
                return false;
            }

            return _lines.Count(nowMs, LinesPerSecond);
        }
    }

    /// <summary>A peer that is gone may be logged again under the id the transport gives to a new one.</summary>
    public void Forget(object peer)
    {
        lock (_logged)
        {
            _logged.Remove(peer);
        }
    }
}

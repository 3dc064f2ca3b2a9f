namespace Splashmoor.Server.Security;

/// <summary>The join tokens a game server has admitted with, kept until they expire, so that each admits once.</summary>
internal sealed class JoinTokenLedger
{
    private readonly Dictionary<string, long> _expiresAtMs = new(StringComparer.Ordinal);

    public bool WasUsed(string nonce) => _expiresAtMs.ContainsKey(nonce);

    public void Use(string nonce, long expiresAtMs) => _expiresAtMs[nonce] = expiresAtMs;

    /// <summary>An expired token is refused for its age; it need not be remembered any more.</summary>
    public void Forget(long unixNowMs)
    {
        foreach (var nonce in _expiresAtMs.Where(e => e.Value < unixNowMs).Select(e => e.Key).ToList())
        {
            _expiresAtMs.Remove(nonce);
        }
    }
}

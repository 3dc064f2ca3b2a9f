/*
 * Keeps bare master clients going beside the test's full players. Until polls and flushes the
 * opened probes, steps the peers by one frame and then tests the condition, so answers to the
 * probes are taken in only while a test waits there.
 */
using Splashmoor.Bench.Net;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Scale.Tests.Support;

/// <summary>Bare clients of masters, each a user of its own, polled while the test's players are stepped.</summary>
internal sealed class Probes : IDisposable
{
    private readonly List<MasterProbe> _all = [];

    public List<MasterProbe> Open(int masterPort, int count)
    {
        // The list is built at once: a lazy sequence would create other probes each time it is
        // enumerated.
        var opened = Enumerable.Range(0, count).Select(_ => new MasterProbe(masterPort, "splashmoor", TimeProvider.System)).ToList();
        _all.AddRange(opened);
        return opened;
    }

    public void Authenticate(Peer[] peers) => Until(() => _all.TrueForAll(p => p.Authenticated), "the probes are authenticated", peers);

    /// <summary>
    /// Sends without awaiting answers; a later Until picks them up.
    /// </summary>
    public static void JoinRandom(IEnumerable<MasterProbe> probes)
    {
        foreach (var probe in probes)
        {
            probe.Send(new JoinRandomRoomRequest());
            probe.Flush();
        }
    }

    public void Until(Func<bool> condition, string what, Peer[] peers, int timeoutMs = 10_000) =>
        Wait.Until(
            () =>
            {
                foreach (var probe in _all)
                {
                    probe.Poll();
                    probe.Flush();
                }

                Steps.Frame(peers);
                return condition();
            },
            what,
            timeoutMs);

    public void Dispose()
    {
        foreach (var probe in _all)
        {
            probe.Dispose();
        }
    }
}

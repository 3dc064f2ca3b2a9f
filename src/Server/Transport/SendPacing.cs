namespace Splashmoor.Server.Transport;

/// <summary>
/// Whether a worker sends at the end of every round or lets what goes to a client wait for the next send tick, to go
/// in one datagram with what follows. A lightly loaded worker sends at once, for the least latency; once it takes in
/// as many datagrams a second as the threshold, each datagram it saves is worth more than the wait, and it holds.
/// </summary>
internal sealed class SendPacing
{
    private const int WindowMs = 1000;

    /// <summary>Below this share of the threshold a holding worker goes back to sending at once, so that it does not flap at the edge.</summary>
    private const double ReleaseShare = 0.7;

    private readonly int _threshold;
    private long _windowStartMs;
    private long _taken;

    /// <param name="intervalMs">The send tick when holding; 0 always sends at once.</param>
    /// <param name="holdAtDatagramsPerSecond">Datagrams a second taken in from which the worker holds; 0 holds whatever the load.</param>
    public SendPacing(int intervalMs, int holdAtDatagramsPerSecond)
    {
        IntervalMs = intervalMs;
        _threshold = holdAtDatagramsPerSecond;
        Holds = intervalMs > 0 && holdAtDatagramsPerSecond == 0;
    }

    public int IntervalMs { get; }

    /// <summary>What goes to a client now waits for the next send tick.</summary>
    public bool Holds { get; private set; }

    /// <summary>Counts datagrams taken in; once a second the pace is decided anew from their rate.</summary>
    public void Count(int datagrams, long nowMs)
    {
        _taken += datagrams;
        var elapsed = nowMs - _windowStartMs;
        if (elapsed < WindowMs || IntervalMs == 0 || _threshold == 0)
        {
            return;
        }

        var perSecond = _taken * 1000.0 / elapsed;
        Holds = Holds ? perSecond >= _threshold * ReleaseShare : perSecond >= _threshold;
        _windowStartMs = nowMs;
        _taken = 0;
    }
}

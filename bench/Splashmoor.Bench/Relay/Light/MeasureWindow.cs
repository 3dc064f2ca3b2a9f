namespace Splashmoor.Bench.Relay.Light;

/// <summary>
/// The stretch of time that counts: a message counts as sent, and its deliveries as expected, when its send time
/// falls inside, whenever it arrives.
/// </summary>
internal sealed class MeasureWindow
{
    private long _start = long.MaxValue;
    private long _end = long.MaxValue;

    public void Open(long ticks) => Volatile.Write(ref _start, ticks);

    public void Close(long ticks) => Volatile.Write(ref _end, ticks);

    public bool Contains(long ticks) => ticks >= Volatile.Read(ref _start) && ticks < Volatile.Read(ref _end);
}

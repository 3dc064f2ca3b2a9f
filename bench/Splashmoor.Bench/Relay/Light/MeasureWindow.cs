using System.Diagnostics;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>
/// The stretch of time that counts: a message counts as sent, and its deliveries as expected, when its send time
/// falls inside, whenever it arrives. Fixed before anything is sent, so that sender and receivers always agree.
/// </summary>
internal sealed class MeasureWindow
{
    private long _start = long.MaxValue;
    private long _end = long.MaxValue;

    public bool Contains(long ticks) => ticks >= Volatile.Read(ref _start) && ticks < Volatile.Read(ref _end);

    /// <summary>Sets the window to begin after the warm-up; the calling thread then waits it out.</summary>
    public void Set(TimeSpan warmUp, TimeSpan length)
    {
        var start = Stopwatch.GetTimestamp() + (long)(warmUp.TotalSeconds * Stopwatch.Frequency);
        Volatile.Write(ref _end, start + (long)(length.TotalSeconds * Stopwatch.Frequency));
        Volatile.Write(ref _start, start);
    }

    public void WaitForStart() => WaitUntil(Volatile.Read(ref _start));

    public void WaitForEnd() => WaitUntil(Volatile.Read(ref _end));

    public double Seconds => (double)(_end - _start) / Stopwatch.Frequency;

    private static void WaitUntil(long ticks)
    {
        var left = ticks - Stopwatch.GetTimestamp();
        if (left > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
        }

        while (Stopwatch.GetTimestamp() < ticks)
        {
            Thread.SpinWait(20);
        }
    }
}

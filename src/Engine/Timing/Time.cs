/*
 * Forwards each read to the clock of World.Current, so the values follow whichever world is
 * current at that moment and nothing is stored here.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Timing;

/// <summary>The clock of the world being stepped.</summary>
public static class Time
{
    public static float Elapsed => World.Current.Time.Elapsed;
    public static double ElapsedDouble => World.Current.Time.ElapsedDouble;
    public static float Delta => World.Current.Time.Delta;
    public static float FixedDelta => World.Current.Time.FixedDelta;
    public static int FrameCount => World.Current.Time.FrameCount;
}

namespace Splashmoor.Engine.Timing;

/// <summary>The world's clock. It advances only when the world steps; never the wall clock.</summary>
public sealed class GameTime
{
    internal GameTime(float fixedDelta)
    {
        FixedDelta = fixedDelta;
    }

    /// <summary>Seconds at the start of the current frame.</summary>
    public float Elapsed => (float)ElapsedDouble;

    public double ElapsedDouble { get; private set; }

    /// <summary>Seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDelta { get; set; }

    /// <summary>Frames stepped so far, the current one included.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds up to which the fixed steps have run.</summary>
    internal double FixedElapsed { get; private set; }

    internal void BeginFrame(float delta)
    {
        Delta = delta;
        ElapsedDouble += delta;
        FrameCount++;
    }

    internal bool TryTakeFixedStep()
    {
        if (FixedDelta <= 0f || FixedElapsed + FixedDelta > ElapsedDouble + 1e-9)
            return false;
        FixedElapsed += FixedDelta;
        return true;
    }
}

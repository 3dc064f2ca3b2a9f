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

    /// <summary>
    /// How fast game time runs against the frames stepped: 0 holds the clock, the physics and the timers while
    /// components still update (a pause menu), 1 is normal.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value is >= 0f and <= 100f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is between 0 and 100.");
    }

    /// <summary>Frames stepped so far, the current one included.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds up to which the fixed steps have run.</summary>
    internal double FixedElapsed { get; private set; }

    private float _timeScale = 1f;

    internal void BeginFrame(float frameSeconds)
    {
        var delta = frameSeconds * _timeScale;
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

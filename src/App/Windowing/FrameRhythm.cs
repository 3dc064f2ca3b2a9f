namespace Splashmoor.App.Windowing;

/// <summary>
/// Turns the display's uneven frame times into whole world frames of one fixed length,
/// so the game plays the same at any refresh rate; a long stall is dropped, not caught up.
/// </summary>
internal sealed class FrameRhythm
{
    // A display frame a hair short of a world frame still counts as one, so a display at the world's rate steps evenly.
    private const double Slack = 0.02;

    private readonly int _maxStepsPerFrame;
    private readonly double _step;
    private double _owed;

    public FrameRhythm(int framesPerSecond, int maxStepsPerFrame = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxStepsPerFrame);
        _step = 1.0 / framesPerSecond;
        StepSeconds = (float)_step;
        _maxStepsPerFrame = maxStepsPerFrame;
    }

    public float StepSeconds { get; }

    /// <summary>How many world frames are due after <paramref name="elapsedSeconds"/> more of real time.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (!(elapsedSeconds > 0)) return 0;
        _owed += elapsedSeconds;
        var steps = (int)Math.Floor(_owed / _step + Slack);
        if (steps > _maxStepsPerFrame)
        {
            _owed = 0;
            return _maxStepsPerFrame;
        }
        _owed -= steps * _step;
        return steps;
    }
}

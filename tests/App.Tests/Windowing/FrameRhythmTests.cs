using Splashmoor.App.Windowing;

namespace Splashmoor.App.Tests.Windowing;

public sealed class FrameRhythmTests
{
    [Theory]
    [InlineData(new[] { 1 / 60.0 }, new[] { 1 })]
    [InlineData(new[] { 1 / 144.0, 1 / 144.0, 1 / 144.0 }, new[] { 0, 0, 1 })]
    [InlineData(new[] { 1 / 30.0, 1 / 30.0 }, new[] { 2, 2 })]
    [InlineData(new[] { 0.0, -1.0, double.NaN }, new[] { 0, 0, 0 })]
    // A stall is cut to the limit and forgotten, not caught up on later frames.
    [InlineData(new[] { 5.0, 1 / 60.0 }, new[] { 4, 1 })]
    public void Advance_DisplayFrameTimes_GivesWholeWorldFrames(double[] elapsed, int[] expected)
    {
        var rhythm = new FrameRhythm(60);

        Assert.Equal(expected, elapsed.Select(rhythm.Advance));
    }
}

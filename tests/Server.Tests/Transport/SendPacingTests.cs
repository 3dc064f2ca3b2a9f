/*
 * Feeds SendPacing made-up datagram counts and times, with no sockets or real clock, and checks
 * when it starts and stops holding.
 */
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.Tests.Transport;

public sealed class SendPacingTests
{
    /// <summary>Datagrams a second over successive seconds, and whether the worker holds after each.</summary>
    [Theory]
    [InlineData(new[] { 100, 3999 }, new[] { false, false })]
    [InlineData(new[] { 4000, 3000, 2799 }, new[] { true, true, false })]
    [InlineData(new[] { 12_000, 12_000, 50 }, new[] { true, true, false })]
    public void Worker_HoldsFromTheThreshold_AndLetsGoWellBelowIt(int[] perSecond, bool[] holds)
    {
        var pacing = new SendPacing(intervalMs: 33, holdAtDatagramsPerSecond: 4000);
        Assert.False(pacing.Holds);
        var now = 0L;
        for (var second = 0; second < perSecond.Length; second++)
        {
            // Spread over the second as rounds would take them, the last count closing the window.
            for (var round = 0; round < 10; round++)
            {
                now += 100;
                // Integer division drops the remainder: 3999 becomes ten rounds of 399, or 3990,
                // and stays under 4000. 2799 becomes 2790, which lets go, while 3000 still holds.
                pacing.Count(perSecond[second] / 10, now);
            }

            Assert.Equal(holds[second], pacing.Holds);
        }
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 4000, false)]
    [InlineData(33, 0, true)]
    public void Pacing_WithoutAnIntervalOrAThreshold_NeverChanges(int intervalMs, int threshold, bool holds)
    {
        var pacing = new SendPacing(intervalMs, threshold);
        for (var now = 100L; now < 5000; now += 100)
        {
            // 10,000 every 100 ms up to 2400, then nothing until 4900, so both a heavy load and a
            // long silence must leave the state as it began.
            pacing.Count(now < 2500 ? 10_000 : 0, now);
            Assert.Equal(holds, pacing.Holds);
        }
    }
}

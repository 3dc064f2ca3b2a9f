/*
 * Tests LapTracker, which counts gates passed in order, laps, missed gates and time spent off the
 * course. The theory turns each word of a script into one call on the tracker and compares the
 * final state, along with the resets that Track asked for. A separate test covers Reset after a
 * finished race.
 */
using Splashmoor.Game.Race;

namespace Splashmoor.Game.Tests.Race;

public sealed class LapTrackerTests
{
    // A script of what the rider does on a course of three gates and two laps, four seconds off the course allowed:
    // a digit passes that gate (1 to 3), F crosses the finish, "off:N" rides N seconds off the course, "on" comes back.
    [Theory]
    [InlineData("1 2 3 F", 1, 0, null, false, "")]
    [InlineData("1 2 3 F 1 2 3 F", 2, 0, null, true, "")]
    [InlineData("F", 0, 0, null, false, "")]
    [InlineData("1 1 2", 0, 2, null, false, "")]
    [InlineData("2 1", 0, 1, null, false, "")]
    [InlineData("2", 0, 0, 0, false, "")]
    [InlineData("1 3", 0, 1, 1, false, "")]
    [InlineData("1 3 F", 0, 1, 1, false, "")]
    [InlineData("1 2 F", 0, 2, 2, false, "")]
    [InlineData("1 3 2", 0, 2, null, false, "")]
    [InlineData("1 2 3 F 1 2 3 F 1 F", 2, 0, null, true, "")]
    [InlineData("1 off:3 on off:3", 0, 1, null, false, "")]
    [InlineData("1 off:2 off:2", 0, 1, null, false, "reset")]
    [InlineData("1 2 3 F off:5", 1, 0, null, false, "reset")]
    [InlineData("1 2 3 F 1 2 3 F off:9", 2, 0, null, true, "")]
    public void Script_OnThreeGatesAndTwoLaps_CountsGatesInOrderOnly(string script, int laps, int nextGate, int? missed, bool finished, string resets)
    {
        // Time off the course adds up until "on" clears it, and reaching the limit is enough:
        // "off:2 off:2" makes 4 and asks for a reset, while "off:3 on off:3" never gets past 3.
        // Once the race is finished, even "off:9" asks for none.
        var tracker = new LapTracker(gateCount: 3, laps: 2, offCourseLimit: 4f);
        var due = new List<string>();

        foreach (var step in script.Split(' '))
        {
            // Crossing the finish early counts no lap: "1 2 F" leaves NextGate at 2 and reports
            // gate 2 as missed. In "1 3 2" the late pass of the skipped gate clears the miss and
            // moves NextGate on to 2.
            if (step == "F") tracker.CrossFinish();
            else if (step == "on") tracker.Track(onCourse: true, 0.1f);
            else if (step.StartsWith("off:", StringComparison.Ordinal))
            {
                if (tracker.Track(onCourse: false, float.Parse(step[4..], System.Globalization.CultureInfo.InvariantCulture))) due.Add("reset");
            }
            else tracker.Pass(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture) - 1);
        }

        // Script digits start at 1, but NextGate and MissedGate are indexes from 0.
        Assert.Equal((laps, nextGate, missed, finished, resets), (tracker.Laps, tracker.NextGate, tracker.MissedGate, tracker.Finished, string.Join(",", due)));
    }

    [Fact]
    public void Reset_AfterAFinishedRace_StartsOver()
    {
        var tracker = new LapTracker(gateCount: 1, laps: 1, offCourseLimit: 1f);
        tracker.Pass(0);
        Assert.Equal(GateOutcome.Finished, tracker.CrossFinish());

        tracker.Reset();

        Assert.Equal((0, 0, false), (tracker.Laps, tracker.NextGate, tracker.Finished));
        // Passed shows that the tracker accepts gates again, which a finished race does not.
        Assert.Equal(GateOutcome.Passed, tracker.Pass(0));
    }
}

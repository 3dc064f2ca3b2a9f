/*
 * Runs the AnalyticsEventProgression action as the only action of a one-state machine and compares
 * the events the analytics service recorded with the names the action was given. Analytics is
 * initialized before the state machine is added, and a single world step lets the state enter and
 * the action run. A second test checks the values that Reset puts back.
 */
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Services;
using Splashmoor.Platform.Analytics;
using Type = Splashmoor.Game.Services.AnalyticsEventProgression.ProgressionType;

namespace Splashmoor.Game.Tests.Services;

public sealed class AnalyticsEventProgressionTests
{
    /// <summary>
    /// A null status means that no event is expected: four names and zero names both lie outside
    /// one to three, yet the action must still finish. The cast value 7 is no named progression
    /// type, and its event is sent all the same, with status Undefined.
    /// </summary>
    [Theory]
    [InlineData(Type.Start, new[] { "level1" }, ProgressionStatus.Start, "level1")]
    [InlineData(Type.Fail, new[] { "lagoon", "lap 2", "gate 3" }, ProgressionStatus.Fail, "lagoon/lap 2/gate 3")]
    [InlineData(Type.Complete, new[] { "lagoon", "lap 1" }, ProgressionStatus.Complete, "lagoon/lap 1")]
    [InlineData((Type)7, new[] { "odd" }, ProgressionStatus.Undefined, "odd")]
    [InlineData(Type.Start, new[] { "a", "b", "c", "d" }, null, null)]
    [InlineData(Type.Start, new string[0], null, null)]
    public void Enter_Names_SendsOneEventForOneToThreeNamesAndFinishes(Type type, string[] names, ProgressionStatus? status, string? sent)
    {
        using var world = new ServicesWorld();
        world.Platform.Analytics.Initialize();
        var action = new AnalyticsEventProgression { AnalyticsType = type, AnalyticsSendEventName = names.Select(n => new FsmString(n)).ToArray() };
        var fsm = world.Add<StateMachine>("Level");
        fsm.AddState("Report").AddAction(action);
        world.Step();

        Assert.True(action.Finished);
        var recorded = world.Platform.Analytics.Recent(10).Select(e => (e.Status, string.Join('/', e.Names)));
        Assert.Equal(status is null ? [] : [(status.Value, sent!)], recorded);
    }

    [Fact]
    public void Reset_Defaults_CompleteWithTwoNames()
    {
        var action = new AnalyticsEventProgression { AnalyticsType = Type.Fail, AnalyticsSendEventName = [] };
        action.Reset();
        Assert.Equal((Type.Complete, 2), (action.AnalyticsType, action.AnalyticsSendEventName.Length));
    }
}

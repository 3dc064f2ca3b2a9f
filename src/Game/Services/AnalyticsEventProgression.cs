using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Platform.Analytics;

namespace Splashmoor.Game.Services;

/// <summary>Sends one progression event with one to three names on entering its state; other counts send nothing.</summary>
[ContentType]
public sealed class AnalyticsEventProgression : FsmStateAction
{
    /// <summary>The action's own numbering, which differs from the analytics service's.</summary>
    [ContentType]
    public enum ProgressionType
    {
        Complete = 0,
        Fail = 1,
        Start = 2,
        Undefined = 3,
    }

    public ProgressionType AnalyticsType = ProgressionType.Complete;

    /// <summary>The progression names, outermost first.</summary>
    public FsmString[] AnalyticsSendEventName = [new(), new()];

    public override void OnEnter()
    {
        GameAnelise();
        Finish();
    }

    public void GameAnelise()
    {
        var names = AnalyticsSendEventName ?? [];
        if (names.Length is < 1 or > 3) return;
        if (!Owner.World.Services.TryGet<IAnalyticsService>(out var analytics))
        {
            LogWarning("This world has no analytics service.");
            return;
        }
        var status = AnalyticsType switch
        {
            ProgressionType.Complete => ProgressionStatus.Complete,
            ProgressionType.Fail => ProgressionStatus.Fail,
            ProgressionType.Start => ProgressionStatus.Start,
            _ => ProgressionStatus.Undefined,
        };
        analytics.Progression(status, names[0].Value, names.Length > 1 ? names[1].Value : null, names.Length > 2 ? names[2].Value : null);
    }
}

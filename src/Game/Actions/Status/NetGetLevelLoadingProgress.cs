using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the client's progress of loading a level, from 0 to 1.</summary>
[ContentType]
internal sealed class NetGetLevelLoadingProgress : RepeatingAction
{
    public FsmFloat levelLoadingProgress = FsmVariable.None<FsmFloat>();

    protected override void DoWork() => levelLoadingProgress.Value = NetClient.Of(Fsm.World).LevelLoadingProgress;
}

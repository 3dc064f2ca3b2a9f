using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the network time in whole seconds, cut toward zero and stored as a float: it moves in steps of one second.</summary>
[ContentType]
internal sealed class NetGetTime : RepeatingAction
{
    public FsmFloat time = FsmVariable.None<FsmFloat>();

    internal static float WholeSeconds(double seconds) => unchecked((int)seconds);

    protected override void DoWork() => time.Value = WholeSeconds(NetClient.Of(Fsm.World).Time);
}

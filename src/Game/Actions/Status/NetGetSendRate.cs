/*
 * Copies the client's send rate into a variable whenever the base class calls for work, and skips
 * even the client lookup when no variable is assigned.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads how many times a second the client sends.</summary>
[ContentType]
internal sealed class NetGetSendRate : RepeatingAction
{
    public FsmInt sendRate = FsmVariable.None<FsmInt>();

    protected override void DoWork()
    {
        if (!sendRate.IsNone)
            sendRate.Value = NetClient.Of(Fsm.World).SendRate;
    }
}

/*
 * Writes the rate to the client once on entry and finishes; a rate marked none logs an error and
 * leaves the client's rate as it was.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Sets how many packages a second the client sends.</summary>
[ContentType]
internal sealed class NetSetSendRate : FsmStateAction
{
    public FsmInt sendRate = new(20);

    public override void OnEnter()
    {
        if (sendRate.IsNone)
            LogError("sendRate is undefined");
        else
            NetClient.Of(Fsm.World).SendRate = sendRate.Value;
        Finish();
    }
}

using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the server time stamp in milliseconds, the nearest float to the wrapping 32-bit number.</summary>
[ContentType]
internal sealed class NetGetServerTimeStamp : RepeatingAction
{
    public FsmFloat serverTimeStamp = FsmVariable.None<FsmFloat>();

    protected override void DoWork() => serverTimeStamp.Value = NetClient.Of(Fsm.World).ServerTimestamp;
}

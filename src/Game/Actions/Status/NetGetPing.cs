using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the round-trip time to the server in milliseconds, as a number and as its decimal text.</summary>
[ContentType]
internal sealed class NetGetPing : NetRepeatingAction
{
    public FsmInt ping = FsmVariable.None<FsmInt>();

    public FsmString pingString = FsmVariable.None<FsmString>();

    protected override void Read()
    {
        var roundTrip = NetClient.Of(Fsm.World).Ping;
        if (!ping.IsNone)
            ping.Value = roundTrip;
        if (!pingString.IsNone)
            pingString.Value = roundTrip.ToString(CultureInfo.InvariantCulture);
    }
}

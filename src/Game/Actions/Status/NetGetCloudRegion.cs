using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the region of the cloud server the client is connected to; empty while it knows none.</summary>
[ContentType]
internal sealed class NetGetCloudRegion : NetRepeatingAction
{
    public FsmString cloudRegion = FsmVariable.None<FsmString>();

    protected override void Read() => cloudRegion.Value = NetClient.Of(Fsm.World).CloudRegion ?? string.Empty;
}

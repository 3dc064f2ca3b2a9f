/*
 * Supplies the Read step that copies the client's version text into the variable; the base class
 * decides when Read runs.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the client's application version text.</summary>
[ContentType]
internal sealed class NetGetAppVersion : NetRepeatingAction
{
    public FsmString appVersion = FsmVariable.None<FsmString>();

    protected override void Read() => appVersion.Value = NetClient.Of(Fsm.World).AppVersion;
}

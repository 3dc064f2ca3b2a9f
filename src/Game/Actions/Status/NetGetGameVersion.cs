using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the game version that the client gives for its connections.</summary>
[ContentType]
internal sealed class NetGetGameVersion : NetRepeatingAction
{
    public FsmString gameVersion = FsmVariable.None<FsmString>();

    protected override void Read() => gameVersion.Value = NetClient.Of(Fsm.World).GameVersion;
}

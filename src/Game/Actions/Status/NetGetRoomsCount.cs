using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the number of rooms in the last room list the relay received; -1 before the first, and without a relay.</summary>
[ContentType]
internal sealed class NetGetRoomsCount : NetRepeatingAction
{
    public FsmInt roomsCount = FsmVariable.None<FsmInt>();

    /// <summary>Keeps <see cref="NetRepeatingAction.everyFrame"/> as it is.</summary>
    public override void Reset() => roomsCount = FsmVariable.None<FsmInt>();

    // Without a relay no room list has been recorded, which reads as before the first.
    protected override void Read() => roomsCount.Value = FsmNetCallbacksProxy.InstanceIn(Fsm.World)?.RoomListCount ?? -1;
}

using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Flow;

/// <summary>
/// Every frame on the master client only: sends <see cref="startEvent"/> once every player of the room is ready, or once
/// <see cref="timeout"/> seconds have passed in the state with at least <see cref="minPlayers"/> in the room.
/// </summary>
[ContentType]
internal sealed class RoomStartCheck : FsmStateAction
{
    public FsmInt minPlayers = new(1);
    public FsmFloat timeout = new(60f);
    public FsmEvent? startEvent;

    private double _entered;

    public override void OnEnter()
    {
        _entered = Fsm.World.Time.ElapsedDouble;
        Check();
    }

    public override void OnUpdate() => Check();

    private void Check()
    {
        var client = NetClient.Of(Fsm.World);
        if (!client.IsMasterClient || client.CurrentRoom is not { } room) return;
        if (room.PlayerCount < Math.Max(1, minPlayers.Value)) return;
        var allReady = room.Players.Values.All(p => p.IsInactive || RoomPlayersText.IsReady(p.CustomProperties));
        var timedOut = !timeout.IsNone && Fsm.World.Time.ElapsedDouble - _entered >= timeout.Value;
        if (allReady || timedOut) SendEvent(startEvent);
    }

    public override string ErrorCheck() => startEvent is null ? "startEvent is not set" : string.Empty;
}

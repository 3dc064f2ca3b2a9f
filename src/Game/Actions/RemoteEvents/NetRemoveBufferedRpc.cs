using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.RemoteEvents;

/// <summary>
/// Asks the server to forget the buffered remote calls of a player, so that later joiners no longer receive them:
/// the local player's always, another's only from the master client.
/// </summary>
[ContentType]
internal sealed class NetRemoveBufferedRpc : FsmStateAction
{
    public PlayerReferenceProperty player = new();

    public FsmEvent? successEvent;

    public FsmEvent? failureEvent;

    /// <summary>The player resolved at the last run.</summary>
    internal Player? _player;

    public override void OnEnter()
    {
        SendEvent(Remove() ? successEvent : failureEvent);
        Finish();
    }

    private bool Remove()
    {
        var client = NetClient.Of(Fsm.World);
        if (!client.InRoom)
        {
            LogError("Operation only allowed when inside a room");
            return false;
        }
        _player = player?.GetPlayer(this);
        if (_player is null)
        {
            LogError("Player reference is null");
            return false;
        }
        if (!_player.IsLocal && !client.IsMasterClient)
        {
            LogError("Removing a player's Buffered RPC different then your LocalPlayer is not allowed, unless you are the current MasterClient");
            return false;
        }
        client.RemoveBufferedRpcs(_player);
        return true;
    }
}

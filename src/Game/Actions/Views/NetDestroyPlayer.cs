using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Destroys every networked object of a player on every machine: the local player's always, another's only from the master client.</summary>
[ContentType]
internal sealed class NetDestroyPlayer : NetActionBase
{
    public PlayerReferenceProperty player = new();

    public FsmEvent? successEvent;

    public FsmEvent? failureEvent;

    /// <summary>The player resolved at the last run.</summary>
    internal Player? _player;

    public override void OnEnter()
    {
        Destroy();
        Finish();
    }

    private void Destroy()
    {
        _player = player?.GetPlayer(this);
        if (_player is null)
        {
            LogError("Player reference is null");
            SendEvent(failureEvent);
            return;
        }
        var client = NetClient.Of(Fsm.World);
        if (!_player.IsLocal && !client.IsMasterClient)
        {
            LogError("Destroying a player different from your LocalPlayer is not allowed, unless you are the current MasterClient");
            SendEvent(failureEvent);
            return;
        }
        client.DestroyPlayerObjects(_player);
        SendEvent(successEvent);
    }
}

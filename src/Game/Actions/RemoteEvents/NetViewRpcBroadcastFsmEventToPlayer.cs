using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.RemoteEvents;

/// <summary>
/// Sends an event, with a string when one is given, to one player: once through the object proxy of every networked
/// object that player owns, reaching the machines on that player's copy of each.
/// </summary>
[ContentType]
internal sealed class NetViewRpcBroadcastFsmEventToPlayer : FsmStateAction
{
    public PlayerReferenceProperty? player;

    /// <summary>Read only by the configuration check: the event always goes to the player's objects.</summary>
    public FsmEventTarget eventTarget = FsmEventTarget.BroadcastAll();

    public FsmEvent? remoteEvent;

    /// <summary>Sent along only when it is given and not empty.</summary>
    public FsmString stringData = FsmVariable.None<FsmString>();

    /// <summary>The player resolved at the last run.</summary>
    internal Player? _player;

    public override void OnEnter()
    {
        Send();
        Finish();
    }

    public override string ErrorCheck() =>
        eventTarget?.target != FsmEventTargetKind.BroadcastAll ? "eventTarget must be set to broadcast"
        : remoteEvent is null ? "Remote Event not set"
        : string.Empty;

    private void Send()
    {
        if (string.IsNullOrEmpty(remoteEvent?.Name))
            return;
        if (FsmNetProxy.InstanceIn(Fsm.World) is null)
        {
            Fsm.World.Log.Error("FsmNetProxy is missing in the scene");
            return;
        }
        if (player is null)
        {
            LogError("Player reference is null");
            return;
        }
        _player = player.GetPlayer(this);
        if (_player is null)
            return;
        var withString = RemoteEventString.IsGiven(stringData);
        foreach (var view in NetClient.Of(Fsm.World).Views)
        {
            if (!ReferenceEquals(view.Owner, _player) || view.GetComponent<FsmNetGameObjectProxy>() is not { } proxy)
                continue;
            if (withString)
                proxy.NetRpcFsmBroadcastEventWithString(_player, remoteEvent.Name, stringData.Value);
            else
                proxy.NetRpcBroadcastFsmEvent(_player, remoteEvent.Name);
        }
    }
}

/*
 * On entry, resolves the player, checks that this client is the master client, and requests the
 * handover. Each refusal is logged, and all paths meet at the end, where the outcome is stored,
 * one event is sent and the action finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Hands the master-client role to the designated player; only the current master client may.</summary>
[ContentType]
internal sealed class NetSetMasterClient : FsmStateAction
{
    public PlayerReferenceProperty player = new();
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? successEvent;
    public FsmEvent? errorEvent;

    /// <summary>The player resolved at the last run.</summary>
    internal Player? _player;

    /// <summary>The outcome of the last run.</summary>
    internal bool _result;

    public override void OnEnter()
    {
        _player = player.GetPlayer(this);
        // Cleared before the checks, so a path that never reaches SetMasterClient reports failure
        // instead of the outcome of the previous run.
        _result = false;
        var client = NetClient.Of(Fsm.World);
        // Tested before the role, so without a player only this error is logged, even on a client
        // that is not the master.
        if (_player is null)
        {
            LogError("Player reference is null");
        }
        else if (client.IsMasterClient)
        {
            _result = client.SetMasterClient(_player);
            if (!_result)
                LogError("Operation Failed");
        }
        else
        {
            LogError("Operation can only be done on the current MasterClient");
            LogError("Operation Failed");
        }
        if (!result.IsNone)
            result.Value = _result;
        SendEvent(_result ? successEvent : errorEvent);
        Finish();
    }
}

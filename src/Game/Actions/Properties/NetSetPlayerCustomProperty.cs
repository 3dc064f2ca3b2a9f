using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>Asks the designated player to set one custom property: the local player on any client, another player only from the master client.</summary>
[ContentType]
internal sealed class NetSetPlayerCustomProperty : NetActionBase
{
    public PlayerReferenceProperty player = new();
    public FsmString customPropertyKey = new("My Property");
    public FsmVar? customPropertyValue;
    public FsmEvent? successEvent;
    public FsmEvent? failureEvent;

    /// <summary>The player resolved at the last run.</summary>
    internal Player? _player;

    public override void OnEnter()
    {
        SendEvent(Set() ? successEvent : failureEvent);
        Finish();
    }

    private bool Set()
    {
        if (customPropertyValue is null)
        {
            LogError("customPropertyValue is null ");
            return false;
        }
        _player = player.GetPlayer(this);
        if (_player is null)
        {
            LogError("Player reference is null");
            return false;
        }
        var client = NetClient.Of(Fsm.World);
        if (_player != client.LocalPlayer && !client.IsMasterClient)
        {
            LogError("setting a player custom property different from your LocalPlayer is not allowed, unless you are the current MasterClient");
            return false;
        }
        // The client refuses at once a player outside its room or a value that cannot travel: that is no success.
        return _player.SetCustomProperties(new PropertyTable { [customPropertyKey.Value] = FsmValues.ReadValue(Fsm, customPropertyValue) });
    }
}

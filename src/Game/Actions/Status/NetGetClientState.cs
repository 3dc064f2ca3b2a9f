using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>
/// Reads the client state on entering and follows every change for as long as the state is active, whether or not
/// the action has finished; <see cref="everyFrame"/> only keeps it from finishing.
/// </summary>
[ContentType]
internal sealed class NetGetClientState : NetActionBase
{
    public FsmEnum clientState = new(ClientState.Disconnected);

    public FsmEnum previousClientState = new(ClientState.Disconnected);

    public bool everyFrame;

    public FsmEvent? OnClientStateChanged;

    private NetClient? _subscribed;

    public override void OnEnter()
    {
        var client = NetClient.Of(Fsm.World);
        Unsubscribe();
        client.StateChanged += OnChanged;
        _subscribed = client;
        previousClientState.Value = client.State;
        clientState.Value = client.State;
        if (!everyFrame)
            Finish();
    }

    public override void OnExit() => Unsubscribe();

    private void OnChanged(ClientState previous, ClientState current)
    {
        previousClientState.Value = previous;
        clientState.Value = current;
        SendEvent(OnClientStateChanged);
    }

    private void Unsubscribe()
    {
        if (_subscribed is null)
            return;
        _subscribed.StateChanged -= OnChanged;
        _subscribed = null;
    }
}

using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>
/// Tells whether this client is the master client; with <see cref="everyFrame"/> it keeps watching and sends
/// <see cref="onValueChanged"/> in each frame in which the value differs from the frame before.
/// </summary>
[ContentType]
internal sealed class NetGetIsMasterClient : NetActionBase
{
    public FsmBool isMasterClient = FsmVariable.None<FsmBool>();

    public bool everyFrame;

    public FsmEvent? isMasterClientEvent;

    public FsmEvent? isNotMasterClientEvent;

    public FsmEvent? onValueChanged;

    internal bool _lastValue;

    internal bool _isMasterClient;

    public override void OnEnter()
    {
        Check(first: true);
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => Check(first: false);

    public override string ErrorCheck() =>
        onValueChanged is not null && !everyFrame ? "Everyframe needs to be true for onValueChanged to have a chance to be sent" : string.Empty;

    private void Check(bool first)
    {
        _isMasterClient = NetClient.Of(Fsm.World).IsMasterClient;
        isMasterClient.Value = _isMasterClient;
        if (first)
            SendEvent(_isMasterClient ? isMasterClientEvent : isNotMasterClientEvent);
        else if (_isMasterClient != _lastValue)
            SendEvent(onValueChanged);
        _lastValue = _isMasterClient;
    }
}

using Splashmoor.Engine.Core;
using Splashmoor.Engine.Input;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Watches a key while the state is active and sends its event on the frame the key goes down.</summary>
[ContentType]
public sealed class GetKeyDown : FsmStateAction
{
    public Key key = Key.None;
    public FsmEvent? sendEvent;
    public FsmBool storeResult = FsmVariable.None<FsmBool>();

    public override void OnUpdate()
    {
        var down = Fsm.World.Input.GetKeyDown(key);
        if (!storeResult.IsNone)
            storeResult.Value = down;
        if (down)
            SendEvent(sendEvent);
    }

    public override string ErrorCheck() => key == Key.None ? "key is not set" : string.Empty;
}

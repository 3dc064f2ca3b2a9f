using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Sends one event when a bool is true and another when it is false.</summary>
[ContentType]
internal sealed class BoolTest : RepeatingAction
{
    public FsmBool boolVariable = new(false);
    public FsmEvent? isTrue;
    public FsmEvent? isFalse;

    protected override void DoWork() => SendEvent(boolVariable.Value ? isTrue : isFalse);
}

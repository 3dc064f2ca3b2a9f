/*
 * Copies the held state of one key from the world's input into a bool variable, once on entry or
 * again on each update when everyFrame is set. With no variable bound it does nothing.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Input;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Stores whether a key is held.</summary>
[ContentType]
internal sealed class GetKey : RepeatingAction
{
    public Key key = Key.None;
    public FsmBool storeResult = FsmVariable.None<FsmBool>();

    protected override void DoWork()
    {
        if (!storeResult.IsNone)
            storeResult.Value = Fsm.World.Input.GetKey(key);
    }

    public override string ErrorCheck() => key == Key.None ? "key is not set" : storeResult.IsNone ? "storeResult is not set" : string.Empty;
}

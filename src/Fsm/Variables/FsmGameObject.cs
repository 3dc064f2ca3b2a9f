/*
 * Holds a reference to a game object, none at the start and when empty; Read passes the stored
 * reference through OrNone, so the filtering happens on reading.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Fsm.Variables;

public sealed class FsmGameObject : TypedFsmVariable<GameObject?>
{
    public FsmGameObject() : base(null) { }

    public FsmGameObject(GameObject? value) : base(value) { }

    public FsmGameObject(string name, GameObject? value) : base(name, value) { }

    public override VariableType Kind => VariableType.GameObject;

    protected override GameObject? EmptyValue => null;

    protected override GameObject? Read(GameObject? stored) => stored.OrNone();
}

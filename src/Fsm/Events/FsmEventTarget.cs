using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Events;

/// <summary>Where an action sends an event.</summary>
public sealed class FsmEventTarget
{
    public FsmEventTargetKind target;

    /// <summary>Leaves the sending machine out of a broadcast or of the machines of an object.</summary>
    public FsmBool excludeSelf = new(false);

    /// <summary>The object for <see cref="FsmEventTargetKind.GameObject"/> and <see cref="FsmEventTargetKind.GameObjectFSM"/>.</summary>
    public FsmOwnerDefault gameObject = new();

    /// <summary>The machine's name for <see cref="FsmEventTargetKind.GameObjectFSM"/>.</summary>
    public FsmString fsmName = new(string.Empty);

    /// <summary>Also reaches the machines of the object's children.</summary>
    public FsmBool sendToChildren = new(false);

    public StateMachine? fsmComponent;

    public static FsmEventTarget Self() => new();

    public static FsmEventTarget BroadcastAll() => new() { target = FsmEventTargetKind.BroadcastAll };

    public static FsmEventTarget ToGameObject(FsmOwnerDefault gameObject, bool sendToChildren = false) =>
        new() { target = FsmEventTargetKind.GameObject, gameObject = gameObject ?? new(), sendToChildren = new(sendToChildren) };
}

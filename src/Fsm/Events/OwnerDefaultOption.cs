namespace Splashmoor.Fsm.Events;

public enum OwnerDefaultOption
{
    /// <summary>The state machine's own object.</summary>
    UseOwner,
    /// <summary>The object that the setting's variable holds.</summary>
    SpecifyGameObject,
}

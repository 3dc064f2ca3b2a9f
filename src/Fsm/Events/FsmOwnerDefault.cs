using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Events;

/// <summary>An object setting that resolves, through the state machine, to its own object or to another one.</summary>
public sealed class FsmOwnerDefault
{
    public OwnerDefaultOption ownerOption;

    public FsmGameObject gameObject = FsmVariable.None<FsmGameObject>();

    public static FsmOwnerDefault Owner() => new();

    public static FsmOwnerDefault Specify(FsmGameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return new FsmOwnerDefault { ownerOption = OwnerDefaultOption.SpecifyGameObject, gameObject = gameObject };
    }
}

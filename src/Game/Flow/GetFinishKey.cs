using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Race;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Flow;

/// <summary>The room property that holds the finish time of the rider on an object, as <see cref="RaceResultsText"/> reads it.</summary>
[ContentType]
internal sealed class GetFinishKey : FsmStateAction
{
    public FsmOwnerDefault gameObject = FsmOwnerDefault.Owner();
    public FsmString storeKey = FsmVariable.None<FsmString>();

    public override void OnEnter()
    {
        if (ResolveOwner(gameObject) is { } rider && rider.IsAlive() && !storeKey.IsNone)
            storeKey.Value = RaceResultsText.FinishKey(rider.Tag == SetRival.RivalTag ? rider.Name : null, rider.GetComponent<NetworkView>()?.OwnerActorNumber ?? 0);
        Finish();
    }

    public override string ErrorCheck() => storeKey.IsNone ? "storeKey is not set" : string.Empty;
}

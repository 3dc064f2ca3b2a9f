/*
 * Looks up a network view, then reports control of it as two opposite flags and an event; a failed
 * lookup has an event of its own, so "not mine" is never confused with "no view".
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Tells whether this client controls an object's network view, looking on the object's parents too unless told not to.</summary>
[ContentType]
internal sealed class NetViewGetIsMine : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();

    public FsmBool searchInParent = new(true);

    public FsmBool isMine = FsmVariable.None<FsmBool>();

    public FsmBool isNotMine = FsmVariable.None<FsmBool>();

    public FsmEvent? isMineEvent;

    public FsmEvent? isNotMineEvent;

    public FsmEvent? failure;

    public override void OnEnter()
    {
        if (!UpdateCache(ResolveOwner(gameObject), searchInParent.Value))
        {
            // Neither flag is written here, so both keep their earlier values.
            SendEvent(failure);
        }
        else
        {
            // Reading netView is valid only because UpdateCache returned true. One reading serves
            // both flags and the event, so they cannot disagree.
            var mine = netView!.IsMine;
            if (!isMine.IsNone)
                isMine.Value = mine;
            if (!isNotMine.IsNone)
                isNotMine.Value = !mine;
            SendEvent(mine ? isMineEvent : isNotMineEvent);
        }
        Finish();
    }
}

using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Flow;

/// <summary>
/// The offset, in world axes, of a starting lane beside the start object: lanes run to its right, <see cref="spacing"/>
/// apart; the lane is <see cref="lane"/>, or when that is none the local player's (its actor number, counted from 0).
/// </summary>
public sealed class StartingLane : FsmStateAction
{
    public FsmOwnerDefault start = FsmOwnerDefault.Owner();
    public FsmInt lane = FsmVariable.None<FsmInt>();
    public FsmInt lanes = new(8);
    public FsmFloat spacing = new(3f);
    public FsmVector3 storeOffset = FsmVariable.None<FsmVector3>();

    public override void OnEnter()
    {
        var index = lane.IsNone ? NetClient.Of(Fsm.World).LocalPlayer.ActorNumber - 1 : lane.Value;
        var count = Math.Max(1, lanes.Value);
        var slot = ((index % count) + count) % count;
        var right = ResolveOwner(start) is { } origin ? origin.Transform.Right : Vector3.UnitX;
        if (!storeOffset.IsNone) storeOffset.Value = right * (spacing.Value * slot);
        Finish();
    }

    public override string ErrorCheck() => storeOffset.IsNone ? "storeOffset is not set" : string.Empty;
}

using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Flow;

/// <summary>
/// The offset, in world axes, of a place on the grid behind the start object: <see cref="columns"/> abreast, centred on
/// it, rows <see cref="rowSpacing"/> apart. The place is <see cref="lane"/>, or when that is none the local player's
/// (its actor number, counted from 0), out of <see cref="lanes"/>.
/// </summary>
[ContentType]
internal sealed class StartingLane : FsmStateAction
{
    public FsmOwnerDefault start = FsmOwnerDefault.Owner();
    public FsmInt lane = FsmVariable.None<FsmInt>();
    public FsmInt lanes = new(8);
    public FsmInt columns = new(4);
    public FsmFloat spacing = new(3.5f);
    public FsmFloat rowSpacing = new(6f);
    public FsmVector3 storeOffset = FsmVariable.None<FsmVector3>();

    public override void OnEnter()
    {
        var index = lane.IsNone ? NetClient.Of(Fsm.World).LocalPlayer.ActorNumber - 1 : lane.Value;
        var count = Math.Max(1, lanes.Value);
        var slot = ((index % count) + count) % count;
        var across = Math.Max(1, columns.Value);
        var origin = ResolveOwner(start);
        var right = origin is not null ? origin.Transform.Right : Vector3.UnitX;
        var forward = origin is not null ? origin.Transform.Forward : -Vector3.UnitZ;
        var column = slot % across;
        var row = slot / across;
        if (!storeOffset.IsNone)
            storeOffset.Value = right * ((column - (across - 1) / 2f) * spacing.Value) - forward * (row * rowSpacing.Value);
        Finish();
    }

    public override string ErrorCheck() => storeOffset.IsNone ? "storeOffset is not set" : string.Empty;
}

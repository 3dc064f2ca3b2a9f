/*
 * Puts the course-following throttle and steer into state machine variables, on entering the state
 * and again on each update. It does not call Finish, so the steering goes on for as long as the
 * action is updated.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Craft;

/// <summary>Every frame, the throttle and steer that <see cref="CourseSteering"/> gives the rider on an object.</summary>
public sealed class SteerAlongCourse : ComponentAction<RaceProgress>
{
    public FsmOwnerDefault gameObject = FsmOwnerDefault.Owner();
    public FsmFloat storeThrottle = FsmVariable.None<FsmFloat>();
    public FsmFloat storeSteer = FsmVariable.None<FsmFloat>();

    public override void OnEnter() => Apply();

    public override void OnUpdate() => Apply();

    private void Apply()
    {
        // With no rider or no course to follow, both become 0, so an earlier throttle does not
        // linger in the variables.
        var (throttle, steer) = UpdateCache(ResolveOwner(gameObject)) && CourseSteering.Steer(cachedComponent!) is { } drive ? drive : (0f, 0f);
        if (!storeThrottle.IsNone) storeThrottle.Value = throttle;
        if (!storeSteer.IsNone) storeSteer.Value = steer;
    }
}

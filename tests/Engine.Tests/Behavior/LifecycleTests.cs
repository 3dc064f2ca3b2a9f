/*
 * Checks when a component's callbacks run over its life, and what remains visible once it or its
 * object is destroyed. Recorded gives the first tests a world with one object whose Recorder logs
 * its calls, and they compare the whole list, so an extra or missing call fails as well. The last
 * two tests look at destroyed objects through kept references and world lookups.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Tests.Behavior;

public class LifecycleTests
{
    private static (World World, GameObject Object, List<string> Calls) Recorded(bool active = true)
    {
        var world = new World();
        var calls = new List<string>();
        var o = world.CreateGameObject("o");
        // Has to come before AddComponent: on an inactive object the component does not wake, so
        // its real Awake is logged later, once the list is in place.
        o.SetActive(active);
        var recorder = o.AddComponent<Recorder>();
        recorder.Calls = calls;
        // Awake and OnEnable ran inside AddComponent, before the list was handed over.
        if (active) calls.AddRange(["o:Awake", "o:OnEnable"]);
        return (world, o, calls);
    }

    [Fact]
    public void Component_OverItsLife_IsCalledInOrderWithStartBeforeTheFirstUpdateAndNothingAfterDestroy()
    {
        var (world, o, calls) = Recorded();
        using var _ = world;

        Stepper.Frames(world, 2);
        // Destroys only the component, not its object. OnDisable comes before OnDestroy, and the
        // two frames that follow must add nothing.
        o.GetComponent<Recorder>()!.Destroy();
        Stepper.Frames(world, 2);

        Assert.Equal(
            ["o:Awake", "o:OnEnable", "o:Start", "o:Update", "o:LateUpdate", "o:FixedUpdate", "o:Update", "o:LateUpdate", "o:OnDisable", "o:OnDestroy"],
            calls);
    }

    [Fact]
    public void Component_OnInactiveObject_WakesOnlyWhenActivated()
    {
        var (world, o, calls) = Recorded(active: false);
        using var _ = world;
        Stepper.Frames(world, 2);
        Assert.Empty(calls);

        o.SetActive(true);
        Stepper.Frames(world, 1);
        o.SetActive(false);
        Stepper.Frames(world, 1);

        // The world is in its third frame here, yet no FixedUpdate comes before Start.
        // Deactivating brings OnDisable without OnDestroy.
        Assert.Equal(["o:Awake", "o:OnEnable", "o:Start", "o:Update", "o:LateUpdate", "o:OnDisable"], calls);
    }

    [Fact]
    public void Component_Disabled_GetsNoUpdatesUntilEnabledAgain()
    {
        var (world, o, calls) = Recorded();
        using var _ = world;
        var recorder = o.GetComponent<Recorder>()!;
        Stepper.Frames(world, 1);

        recorder.Enabled = false;
        Stepper.Frames(world, 3);
        // No frame follows, so the list ends with OnEnable, which runs within the assignment.
        // Awake and Start are not repeated.
        recorder.Enabled = true;

        Assert.Equal(["o:Awake", "o:OnEnable", "o:Start", "o:Update", "o:LateUpdate", "o:OnDisable", "o:OnEnable"], calls);
    }

    [Fact]
    public void Parent_Destroyed_DestroysChildrenAndTheyReadAsNone()
    {
        using var world = new World();
        var parent = world.CreateGameObject("parent");
        var child = world.CreateGameObject("child");
        child.Transform.SetParent(parent.Transform);
        var component = child.AddComponent<Recorder>();
        GameObject? field = child;

        parent.Destroy();

        // The variable still refers to the C# object, so a plain null check would not show that it
        // was destroyed. IsAlive and OrNone do, and no frame has to pass first.
        Assert.False(field.IsAlive());
        Assert.Null(field.OrNone());
        Assert.False(component.IsAlive());
        Assert.Null(world.Find("child"));
        Assert.DoesNotContain(child, world.Objects);
        Assert.Equal("null", child.ToString());
    }

    [Fact]
    public void Component_Destroyed_IsGoneFromLookups()
    {
        using var world = new World();
        var o = world.CreateGameObject("o");
        var recorder = o.AddComponent<Recorder>();

        recorder.Destroy();

        Assert.Null(o.GetComponent<Recorder>());
        Assert.Empty(world.FindComponents<Recorder>());
        Assert.True(o.IsAlive());
    }
}

/*
 * Drives one frame: time and input first, then fixed steps with physics, Start and Update, due
 * timers and sequences, and LateUpdate, with the systems called at both ends. Component callbacks
 * go through Guarded, which logs an exception and lets the pass continue. A pending scene load is
 * applied only after stepping has ended.
 */
namespace Splashmoor.Engine.Core;

public sealed partial class World
{
    internal static void RestoreCurrent(World? previous) => t_current = previous;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>, in the engine's frame order.</summary>
    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // The negated test also refuses NaN; zero is a valid frame length.
        if (!(deltaSeconds >= 0f) || float.IsInfinity(deltaSeconds))
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame lasts zero or more seconds.");
        // Refuses a nested Step, for example from a component's Update, which would run the passes
        // inside one another.
        if (IsStepping)
            throw new InvalidOperationException("The world is already stepping.");

        using var scope = Enter();
        IsStepping = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            Input.Sample();
            foreach (var system in _systems)
                system.OnFrameBegin();
            RunFixedSteps();
            StartAndUpdate();
            RunDueTimers();
            ForEachStarted(static c => c.LateUpdate(), nameof(Component.LateUpdate));
            foreach (var system in _systems)
                system.OnFrameEnd();
        }
        finally
        {
            IsStepping = false;
            // Destroyed components leave the list only here, after the passes that walk it by
            // index; until then IsActiveAndEnabled makes those passes skip them.
            _components.RemoveAll(static c => c.IsDestroyed);
        }
        Scenes.ApplyPendingLoad();
    }

    private void RunFixedSteps()
    {
        var steps = 0;
        while (Time.TryTakeFixedStep())
        {
            // With a limit of 5 and 8 steps due, five run; the sixth is taken and dropped here,
            // and the loop below discards the other two.
            if (++steps > Options.MaxFixedStepsPerFrame)
            {
                // Drop the backlog rather than fall further behind.
                while (Time.TryTakeFixedStep()) { }
                break;
            }
            ForEachStarted(static c => c.FixedUpdate(), nameof(Component.FixedUpdate));
            Physics.Step(Time.FixedDelta);
        }
    }

    private void StartAndUpdate()
    {
        // The count is read again on each turn, so a component appended by another's Start is
        // started in this same pass.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.HasStarted && c.IsActiveAndEnabled)
                Guarded(c, static c => c.RunStart(), nameof(Component.Start));
        }
        // A separate pass, so the Start calls come before any Update of the frame. Fixed steps ran
        // earlier, so a new component gets its first FixedUpdate in a later frame.
        ForEachStarted(static c => c.Update(), nameof(Component.Update));
    }

    // Components added during the pass are visited once started; those destroyed or disabled are skipped.
    private void ForEachStarted(Action<Component> call, string phase)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.HasStarted && c.IsActiveAndEnabled)
                Guarded(c, call, phase);
        }
    }

    // One component's fault ends that call, not the frame: the rest of the world still runs.
    private void Guarded(Component component, Action<Component> call, string phase)
    {
        try
        {
            call(component);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{component.GetType().Name} on \"{component.GameObject.Name}\" failed in {phase}: {e}", component);
        }
    }
}

namespace Splashmoor.Engine.Core;

/// <summary>
/// A world-wide service that takes part in the frame outside the component list,
/// such as the network client, which dispatches what arrived before physics and sends after the late update.
/// </summary>
public abstract class WorldSystem
{
    private World? _world;

    public World World => _world ?? throw new InvalidOperationException("The system has not been added to a world.");

    internal void Attach(World world)
    {
        if (_world is not null)
            throw new InvalidOperationException("The system already belongs to a world.");
        _world = world;
    }

    /// <summary>Frame step 2: after input is sampled, before the fixed steps.</summary>
    protected internal virtual void OnFrameBegin() { }

    /// <summary>Frame step 7: after the late update.</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>The world is being disposed.</summary>
    protected internal virtual void OnDispose() { }
}

using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>The world's physics simulation.</summary>
internal sealed class PhysicsScene
{
    private readonly World _world;

    internal PhysicsScene(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>One fixed step, then its trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        _ = dt;
        _ = _world;
    }
}

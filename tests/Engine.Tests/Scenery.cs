using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests;

/// <summary>The ground and the bodies that the physics tests drop, push and rest.</summary>
internal static class Scenery
{
    /// <summary>A static slab one metre thick, centred at the origin, so that its top is at y = 0.5.</summary>
    public static GameObject Ground(World world, float width, string name = "ground")
    {
        var ground = world.CreateGameObject(name);
        ground.AddComponent<BoxCollider>().Size = new Vector3(width, 1, width);
        return ground;
    }

    /// <summary>An object at <paramref name="position"/> with a collider of type <typeparamref name="T"/> and a rigid body.</summary>
    public static (GameObject Object, T Collider, Rigidbody Body) Body<T>(World world, string name, Vector3 position)
        where T : Collider
    {
        var thing = world.CreateGameObject(name);
        thing.Transform.Position = position;
        var collider = thing.AddComponent<T>();
        return (thing, collider, thing.AddComponent<Rigidbody>());
    }
}

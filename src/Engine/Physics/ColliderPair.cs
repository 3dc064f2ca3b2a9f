namespace Splashmoor.Engine.Physics;

/// <summary>Two colliders touching or overlapping, in a fixed order so that each pair is counted once.</summary>
internal readonly record struct ColliderPair
{
    public ColliderPair(Collider a, Collider b)
    {
        (A, B) = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
    }

    public Collider A { get; }

    public Collider B { get; }
}

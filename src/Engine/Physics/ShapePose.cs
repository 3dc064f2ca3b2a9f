using System.Numerics;

namespace Splashmoor.Engine.Physics;

/// <summary>Where a collider sits in its body's frame, and the scale its object gives it.</summary>
internal readonly record struct ShapePose(Vector3 Translation, Quaternion Rotation, Vector3 Scale)
{
    public static ShapePose Identity(Vector3 scale) => new(Vector3.Zero, Quaternion.Identity, scale);

    /// <summary>A local point of the collider in the body's frame.</summary>
    public Vector3 Apply(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

    public Vector3 AbsScale => Vector3.Abs(Scale);
}

/*
 * Copies vectors and quaternions component by component, in the same order both ways, so no axis
 * is flipped or unit scaled.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Splashmoor.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and the simulation's.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Rotation stands left of scale, an order that matters when the scale is uneven;
    /// Collider.Place passes Vector3.One, which leaves the rotation alone.
    /// </summary>
    public static JMatrix RotationScale(Quaternion rotation, Vector3 scale) =>
        JMatrix.CreateFromQuaternion(ToJitter(rotation)) * JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
}

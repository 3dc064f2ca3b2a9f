/*
 * Throws ArgumentOutOfRangeException for unusable numbers; the scalar checks return the value, so
 * a setter can check and assign in one expression.
 */
using System.Numerics;

namespace Splashmoor.Engine.Physics;

/// <summary>The argument checks the physics setters share.</summary>
internal static class Guard
{
    /// <summary>
    /// NaN fails the comparison and positive infinity fails IsFinite, so both throw.
    /// </summary>
    public static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "The value must be a finite number above zero.");

    public static float NonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "The value must be a finite number, zero or more.");

    /// <summary>
    /// Zero and negative components pass; a single NaN or infinite one rejects the vector.
    /// </summary>
    public static void Finite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(name, value, "The vector must be finite.");
    }
}

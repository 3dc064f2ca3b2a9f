using System.Numerics;

namespace Splashmoor.Game.Craft;

/// <summary>
/// The ripples that the water shader lays over a surface from its material's "_Deformation" (x: height, y: ripples
/// per metre in radians, z: their speed in radians a second), worked out the same way here, so craft ride on the
/// waves the player sees.
/// </summary>
internal static class WaterRipple
{
    public static float HeightAt(Vector3 deformation, float x, float z, float time)
    {
        var k = deformation.Y;
        var w = deformation.Z;
        return deformation.X * (MathF.Sin(x * k + time * w)
            + 0.6f * MathF.Sin((x * 0.4f + z * 0.9f) * k * 1.7f - time * w * 1.3f)
            + 0.35f * MathF.Sin((z - x * 0.7f) * k * 2.9f + time * w * 0.7f));
    }
}

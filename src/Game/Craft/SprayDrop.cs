using System.Numerics;

namespace Splashmoor.Game.Craft;

/// <summary>A drop of spray flying under gravity, or (<see cref="Foam"/>) a patch of wake foam lying on the water and spreading.</summary>
public readonly record struct SprayDrop(Vector3 Position, Vector3 Velocity, float Age, float Life, float Size, bool Foam)
{
    /// <summary>0 when new, 1 when gone.</summary>
    public float Fade => Math.Clamp(Age / Life, 0f, 1f);
}

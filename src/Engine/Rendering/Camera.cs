using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Engine.Rendering;

/// <summary>Where the scene is seen from: the object's position, looking along its forward (-Z) axis.</summary>
[ContentType]
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The colour of the sky at the horizon; the renderer fades it to a deeper tone above.</summary>
    public Color SkyColor { get; set; } = new(0.62f, 0.80f, 0.95f);
}

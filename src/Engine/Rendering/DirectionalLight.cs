using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Engine.Rendering;

/// <summary>A light from far away, such as the sun, shining along the object's forward (-Z) axis.</summary>
[ContentType]
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;
}

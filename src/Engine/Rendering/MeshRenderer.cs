using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Rendering;

/// <summary>Draws the object's mesh filter with a material.</summary>
[ContentType]
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }
}

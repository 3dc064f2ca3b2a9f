using Splashmoor.Engine.Core;
using Splashmoor.Engine.Rendering;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Content writes a material inline on its renderer; this hands that same material to the shader-driving script on
/// the object when it wakes, so that what the script sets is what the renderer draws with.
/// </summary>
[ContentType]
internal sealed class MaterialHandoff : Component
{
    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>()?.Material is not { } material) return;
        foreach (var script in GameObject.GetComponents<DeformMeshScript>())
            script.material ??= material;
    }
}

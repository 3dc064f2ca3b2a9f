using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Gameplay;

/// <summary>Hands a deformation vector to the material's shader every frame; the shader moves the vertices.</summary>
[ContentType]
internal sealed class DeformMeshScript : Component
{
    public const string DeformationParameter = "_Deformation";

    public Material? material;
    public Vector3 deformation;

    protected override void Update() =>
        material?.SetVector(DeformationParameter, new Vector4(deformation, 0f));
}

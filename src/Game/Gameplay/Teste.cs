using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// Grows the object's mesh, and the collision shape built from it, by a tenth while it touches the water
/// surface and shrinks it to nine tenths when the touch ends. The factors are not reciprocal, so every
/// touch leaves the mesh at 0.99 of its size.
/// </summary>
[ContentType]
internal sealed class Teste : Component
{
    public const string SurfaceTag = "Surface";

    private const float GrowFactor = 1.1f;
    private const float ShrinkFactor = 0.9f;

    protected override void OnCollisionEnter(Collision collision) => ScaleOnSurface(collision, GrowFactor);

    protected override void OnCollisionExit(Collision collision) => ScaleOnSurface(collision, ShrinkFactor);

    private void ScaleOnSurface(Collision collision, float factor)
    {
        if (!collision.GameObject.CompareTag(SurfaceTag)) return;
        // The scene supplies both; a missing one is skipped rather than failing the physics step.
        if (GetComponent<MeshFilter>()?.Mesh is not { } mesh) return;

        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] *= factor;
        mesh.SetVertices(vertices);

        if (GetComponent<MeshCollider>() is { } collider)
            collider.SharedMesh = mesh;
    }
}

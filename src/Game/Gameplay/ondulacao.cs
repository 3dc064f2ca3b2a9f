using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// Ripples the object's own mesh in a band around the object's origin while the wave is active.
/// Displacements add to what the mesh holds, so they accumulate over frames and stay when the wave stops.
/// </summary>
#pragma warning disable CS8981 // The content names this component as the scene authored it.
[ContentType]
public sealed class ondulacao : Component
#pragma warning restore CS8981
{
    public MeshFilter? meshFilter;
    public float waveFrequency = 1f;
    public float waveAmplitude = 1f;
    public Vector3 waveDirection = Vector3.UnitY;
    public float waveSpeed = 1f;
    public float waveOffset;
    public float waveStart;
    public float waveEnd = 1f;

    // Reused every frame so that the step allocates only when the vertex count changes.
    private Vector3[] _vertices = [];

    /// <summary>Whether the per-frame deformation runs; the scene switches it, it is never authored.</summary>
    public bool waveActive { get; private set; }

    public void StartWave() => waveActive = true;

    public void StopWave() => waveActive = false;

    /// <summary>The distance of <paramref name="triggerPos"/> from the object's world position, times <see cref="waveSpeed"/>.</summary>
    public float CalculateWaveOffset(Vector3 triggerPos) => WaveDeformation.Offset(triggerPos, Transform.Position, waveSpeed);

    protected override void Start()
    {
        // The object's own copy exists before the first frame, so the shared asset is never touched.
        _ = meshFilter.OrNone()?.Mesh;
    }

    protected override void Update()
    {
        if (!waveActive) return;
        if (meshFilter.OrNone()?.Mesh is not { } mesh) return;

        var source = mesh.VertexSpan;
        if (_vertices.Length != source.Length)
            _vertices = new Vector3[source.Length];
        var phase = World.Time.Elapsed * waveFrequency;
        var frame = new WaveFrame(
            Transform.LocalToWorldMatrix, Transform.Position, waveSpeed, waveStart, waveEnd,
            phase, WaveSine.Sin(phase), waveDirection, waveAmplitude);
        WaveDeformation.Deform(source, _vertices, in frame);
        mesh.SetVertices(_vertices);
    }

    protected override void OnTriggerEnter(Collider other) => waveActive = true;

    protected override void OnTriggerExit(Collider other) => waveActive = false;
}

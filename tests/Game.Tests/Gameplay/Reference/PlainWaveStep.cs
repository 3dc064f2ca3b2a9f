using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Tests.Gameplay.Reference;

/// <summary>
/// The wave step written the plain way: a fresh copy of the vertices each frame, the object's transform
/// and offset per vertex, and both sines per vertex. It is the reference the fast step must match.
/// </summary>
public static class PlainWaveStep
{
    public static void Run<TSine>(ondulacao wave, float time) where TSine : ISine
    {
        ArgumentNullException.ThrowIfNull(wave);
        if (!wave.waveActive || wave.meshFilter?.Mesh is not { } mesh) return;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var world = wave.Transform.TransformPoint(vertices[i]);
            var a = wave.CalculateWaveOffset(world);
            if (wave.waveStart < a && a < wave.waveEnd)
            {
                var e = TSine.Sin(a + time * wave.waveFrequency) - TSine.Sin(time * wave.waveFrequency);
                vertices[i] = vertices[i] + wave.waveDirection * e * wave.waveAmplitude;
            }
        }
        mesh.Vertices = vertices;
    }
}

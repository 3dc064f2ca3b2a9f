using System.Numerics;
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Engine.Rendering;

/// <summary>A colour, a shader name and named vector parameters that the shader reads.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public string Name { get; set; } = "Material";

    /// <summary>Names a shader of the renderer, "Standard" or "Water" say.</summary>
    public string Shader { get; set; } = "Standard";

    public Color Color { get; set; } = Color.White;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetVector(string name, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _vectors[name] = value;
    }

    /// <summary>The parameter's value, or zero when it was never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    public bool HasVector(string name) => _vectors.ContainsKey(name);
}

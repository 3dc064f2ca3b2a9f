/*
 * Loads three shader programs from sources embedded in the assembly and finds them by name for the
 * renderer. The constructor compiles them all at once, so the graphics context must exist by then
 * and a broken shader fails at start-up. Each frame the renderer walks All to set the frame's
 * uniforms, then calls For per object.
 */
using System.Reflection;
using Splashmoor.Engine.Logging;

namespace Splashmoor.App.Rendering;

/// <summary>The renderer's shaders by the names materials give: "Standard", "Water" and "Glow" (unlit, for markers).</summary>
internal sealed class ShaderLibrary : IDisposable
{
    public const string Standard = "Standard";
    public const string Water = "Water";
    public const string Glow = "Glow";

    /// <summary>
    /// Ignores case, so a material asking for "water" gets the Water program.
    /// </summary>
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Compares exactly, so "Foam" and "foam" are each reported once.
    /// </summary>
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        var vertex = ReadSource("common.vs");
        _programs[Standard] = new ShaderProgram(Standard, vertex, ReadSource("standard.fs"));
        _programs[Water] = new ShaderProgram(Water, ReadSource("water.vs"), ReadSource("water.fs"));
        _programs[Glow] = new ShaderProgram(Glow, vertex, ReadSource("glow.fs"));
    }

    public IEnumerable<ShaderProgram> All => _programs.Values;

    /// <summary>The program of that name; an unknown name draws with the standard one and is reported once.</summary>
    public ShaderProgram For(string name, EngineLog log)
    {
        if (_programs.TryGetValue(name, out var program)) return program;
        if (_reportedUnknown.Add(name))
            log.Warning($"Renderer: no shader named \"{name}\"; drawing with \"{Standard}\".");
        // Relies on the constructor having registered Standard.
        return _programs[Standard];
    }

    private static string ReadSource(string file)
    {
        // "glow.fs" becomes "Splashmoor.App.Rendering.Shaders.glow.fs"; a missing resource yields
        // a null stream, hence the throw.
        var name = $"Splashmoor.App.Rendering.Shaders.{file}";
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The shader source {name} is not in the program.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
            program.Dispose();
        _programs.Clear();
    }
}

using System.Reflection;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Content;

/// <summary>The assemblies whose components, actions and enumerations content may name; the engine's and the runtime's are always in.</summary>
public sealed class ContentTypes
{
    private readonly List<Assembly> _assemblies = [];
    private readonly Dictionary<(string, Type), (Type? Type, string? Problem)> _resolved = [];

    public ContentTypes()
    {
        Register(typeof(GameObject).Assembly);
        Register(typeof(StateMachine).Assembly);
    }

    public ContentTypes Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Contains(assembly))
        {
            _assemblies.Add(assembly);
            _resolved.Clear();
        }
        return this;
    }

    /// <summary>The concrete type of that simple or full name that derives from <paramref name="baseType"/>; the problem otherwise.</summary>
    internal Type? Resolve(string name, Type baseType, out string? problem)
    {
        if (!_resolved.TryGetValue((name, baseType), out var found))
            _resolved[(name, baseType)] = found = (Find(name, baseType, out var p), p);
        problem = found.Problem;
        return found.Type;
    }

    private Type? Find(string name, Type baseType, out string? problem)
    {
        problem = null;
        var candidates = _assemblies
            .SelectMany(a => a.GetExportedTypes())
            .Where(t => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Where(t => t.FullName == name || t.Name == name)
            .ToList();
        var exact = candidates.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1)
            return exact[0];
        if (candidates.Count == 1)
            return candidates[0];
        var what = baseType == typeof(Enum) ? "enumeration" : baseType.Name;
        problem = candidates.Count == 0
            ? $"unknown {what} type '{name}'"
            : $"'{name}' names more than one {what} type; use the full name: {string.Join(", ", candidates.Select(t => t.FullName))}";
        return null;
    }
}

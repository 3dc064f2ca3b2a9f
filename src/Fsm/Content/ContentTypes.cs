using System.Reflection;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Content;

/// <summary>
/// The components, actions and enumerations that content may name: the types marked <see cref="ContentTypeAttribute"/>
/// in the registered assemblies (the engine's and the runtime's are always in), and the types registered one by one.
/// </summary>
public sealed class ContentTypes
{
    private readonly List<Assembly> _assemblies = [];
    private readonly List<Type> _types = [];
    private readonly Dictionary<(string, Type), (Type? Type, string? Problem)> _resolved = [];

    public ContentTypes()
    {
        Register(typeof(GameObject).Assembly);
        Register(typeof(StateMachine).Assembly);
    }

    /// <summary>Every type of <paramref name="assembly"/> marked <see cref="ContentTypeAttribute"/>.</summary>
    public ContentTypes Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (_assemblies.Contains(assembly))
            return this;
        _assemblies.Add(assembly);
        foreach (var type in assembly.GetTypes())
            if (type.IsDefined(typeof(ContentTypeAttribute), inherit: false))
                Add(type);
        return this;
    }

    /// <summary>Types of an assembly that cannot carry the attribute, such as the protocol's codes.</summary>
    public ContentTypes Register(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
            Add(type ?? throw new ArgumentException("A registered type is null.", nameof(types)));
        return this;
    }

    private void Add(Type type)
    {
        if (_types.Contains(type))
            return;
        _types.Add(type);
        _resolved.Clear();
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
        var candidates = Named(_types, name, baseType);
        var exact = candidates.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1)
            return exact[0];
        if (candidates.Count == 1)
            return candidates[0];
        var what = baseType == typeof(Enum) ? "enumeration" : baseType == typeof(FsmStateAction) ? "action" : baseType == typeof(Component) ? "component" : baseType.Name;
        if (candidates.Count > 1)
            problem = $"'{name}' names more than one {what} type; use the full name: {string.Join(", ", candidates.Select(t => t.FullName))}";
        else if (Named(_assemblies.SelectMany(a => a.GetTypes()), name, baseType) is [var unmarked, ..])
            problem = $"the {what} type '{name}' is not registered for content; mark {unmarked.FullName} [ContentType]";
        else
            problem = $"unknown {what} type '{name}'";
        return null;
    }

    private static List<Type> Named(IEnumerable<Type> types, string name, Type baseType) =>
        types.Where(t => (t.FullName == name || t.Name == name) && baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters).ToList();
}

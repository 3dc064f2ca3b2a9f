using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Scenes;

/// <summary>Object templates by name, from which objects are made at run time (network instantiation among others).</summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Func<GameObject>> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world)
    {
        _world = world;
    }

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>Registers or replaces a template; <paramref name="create"/> makes one object in the current world.</summary>
    public void Register(string name, Func<GameObject> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        _templates[name] = create;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public GameObject Instantiate(string name, Vector3 position, Quaternion rotation)
    {
        if (!_templates.TryGetValue(name, out var create))
            throw new ArgumentException($"No object template named \"{name}\".", nameof(name));
        using (_world.Enter())
        {
            var created = create();
            created.Transform.SetPositionAndRotation(position, rotation);
            return created;
        }
    }
}

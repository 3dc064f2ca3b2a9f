using Splashmoor.Engine.Scenes;

namespace Splashmoor.Engine.Core;

/// <summary>A thing in a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed partial class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;

    /// <summary>A new object in the active scene of the current world.</summary>
    public GameObject(string name = "GameObject") : this(World.Current, name) { }

    internal GameObject(World world, string name)
    {
        World = world;
        _name = name ?? string.Empty;
        Scene = world.Scenes.ActiveScene;
        world.Register(this);
        Transform = new Transform();
        Attach(Transform);
    }

    public World World { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; children follow their root.</summary>
    public Scene Scene
    {
        get => Transform?.Parent is { } parent ? parent.GameObject.Scene : field;
        internal set;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy)
            PropagateActivation();
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public void DontDestroyOnLoad() => World.Scenes.KeepAcrossLoads(Transform.Root.GameObject);

    /// <summary>Destroys the object, its children and its components; all of them read as none afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToList())
            child.GameObject.Destroy();
        for (var i = _components.Count - 1; i >= 0; i--)
            _components[i].DestroyInternal(allowTransform: true);
        Transform.DetachFromParent();
        IsDestroyed = true;
        World.Unregister(this);
    }

    internal void PropagateActivation()
    {
        var active = ActiveInHierarchy;
        foreach (var component in _components.ToList())
            component.OnHierarchyActivation(active);
        foreach (var child in Transform.Children.ToList())
            if (child.GameObject.ActiveSelf)
                child.GameObject.PropagateActivation();
    }

    private void Attach(Component component)
    {
        component.Bind(this);
        _components.Add(component);
        World.Register(component);
    }

    internal void Remove(Component component) => _components.Remove(component);
}

using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Scenes;

/// <summary>
/// The scenes of the build, in build order, and the loaded one. Loading replaces the active scene's objects
/// with the new scene's; objects kept across loads stay. A scene whose build fails leaves the old one in place.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _build = [];
    private readonly Scene _persistent;
    private (SceneDefinition Definition, SceneLoadOperation Operation)? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        _persistent = new Scene(world, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(world, "Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Scene names in build order.</summary>
    public IReadOnlyList<string> BuildOrder => _build.Select(d => d.Name).ToList();

    /// <summary>Raised after a scene has loaded.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Adds a scene at the end of the build order; <paramref name="build"/> creates its objects.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_build.Exists(d => d.Name == name))
            throw new ArgumentException($"A scene named \"{name}\" is already in the build.", nameof(name));
        _build.Add(new SceneDefinition(name, _build.Count, build));
    }

    public bool Contains(string name) => _build.Exists(d => d.Name == name);

    /// <summary>Loads at once outside a frame, or at the end of the current frame.</summary>
    public void Load(string name) => Load(Resolve(name));

    public void Load(int buildIndex) => Load(Resolve(buildIndex));

    /// <summary>Loads at the end of the current frame (or of the next one, outside a frame).</summary>
    public SceneLoadOperation LoadAsync(string name) => Queue(Resolve(name));

    public SceneLoadOperation LoadAsync(int buildIndex) => Queue(Resolve(buildIndex));

    internal void KeepAcrossLoads(GameObject root) => root.Scene = _persistent;

    internal void ApplyPendingLoad()
    {
        if (_pending is not { } pending) return;
        _pending = null;
        pending.Operation.Complete(Swap(pending.Definition));
    }

    private void Load(SceneDefinition definition)
    {
        if (_world.IsStepping)
        {
            Queue(definition);
            return;
        }
        if (Swap(definition) is { } error)
            throw new InvalidOperationException($"Scene \"{definition.Name}\" failed to load.", error);
    }

    private SceneLoadOperation Queue(SceneDefinition definition)
    {
        _pending?.Operation.Complete(new OperationCanceledException("Another scene load replaced this one."));
        var operation = new SceneLoadOperation(definition.Name);
        _pending = (definition, operation);
        return operation;
    }

    private Exception? Swap(SceneDefinition definition)
    {
        var old = ActiveScene;
        var scene = new Scene(_world, definition.Name, definition.BuildIndex);
        using (_world.Enter())
        {
            ActiveScene = scene;
            try
            {
                definition.Build(scene);
            }
#pragma warning disable CA1031 // a failed build must leave the old scene whole, whatever failed
            catch (Exception e)
#pragma warning restore CA1031
            {
                foreach (var root in scene.RootObjects.ToList())
                    root.Destroy();
                scene.IsLoaded = false;
                ActiveScene = old;
                return e;
            }
            foreach (var root in old.RootObjects.ToList())
                root.Destroy();
            old.IsLoaded = false;
            Loaded?.Invoke(scene);
        }
        return null;
    }

    private SceneDefinition Resolve(string name) =>
        _build.Find(d => d.Name == name) ?? throw new ArgumentException($"No scene named \"{name}\" is in the build.", nameof(name));

    private SceneDefinition Resolve(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _build.Count
            ? _build[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build has {_build.Count} scenes.");

    private sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);
}

using Splashmoor.Engine.Input;
using Splashmoor.Engine.Logging;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Scenes;
using Splashmoor.Engine.Storage;
using Splashmoor.Engine.Timing;

namespace Splashmoor.Engine.Core;

/// <summary>
/// One running game: its objects, clock, log, preferences, input, physics and registered services.
/// Several worlds may live in one process; the static facades resolve <see cref="Current"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? t_current;

    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<WorldSystem> _systems = [];
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Time = new GameTime(Options.FixedDeltaTime);
        Log = new EngineLog(() => Time.FrameCount);
        Services = new ServiceRegistry();
        Input = new InputState();
        Preferences = new Preferences(Options.PreferencesPath);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Physics = new PhysicsScene(this);
    }

    /// <summary>The world being stepped on this thread, or the one last entered.</summary>
    public static World Current => t_current ?? throw new InvalidOperationException("No world is current on this thread; step a world or enter it first.");

    public WorldOptions Options { get; }

    public GameTime Time { get; }

    public EngineLog Log { get; }

    public ServiceRegistry Services { get; }

    public InputState Input { get; }

    public Preferences Preferences { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    internal PhysicsScene Physics { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Every live game object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Makes this world current on this thread until the scope is disposed.</summary>
    public WorldScope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new WorldScope(previous);
    }

    public GameObject CreateGameObject(string name = "GameObject") => new(this, name);

    /// <summary>The first active object of that name, in creation order.</summary>
    public GameObject? Find(string name) => _objects.Find(o => o.ActiveInHierarchy && o.Name == name);

    /// <summary>The first active object carrying that tag.</summary>
    public GameObject? FindWithTag(string tag) => _objects.Find(o => o.ActiveInHierarchy && o.Tag == tag);

    /// <summary>Live components of a type on active objects, in creation order.</summary>
    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        _components.Where(c => !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)).OfType<T>();

    public void AddSystem(WorldSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Attach(this);
        _systems.Add(system);
    }

    public IEnumerable<T> SystemsOf<T>() where T : WorldSystem => _systems.OfType<T>();

    internal void Register(GameObject gameObject) => _objects.Add(gameObject);

    internal void Unregister(GameObject gameObject) => _objects.Remove(gameObject);

    internal void Register(Component component) => _components.Add(component);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        using (Enter())
        {
            foreach (var system in _systems)
                system.OnDispose();
            foreach (var root in _objects.Where(o => o.Transform.Parent is null).ToList())
                root.Destroy();
        }
        Physics.Dispose();
        if (t_current == this) t_current = null;
    }
}

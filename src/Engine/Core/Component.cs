/*
 * Carries a component from attachment to destruction. The game object binds it, registers it with
 * the world and then reports activation; the first active report runs Awake, and from then on
 * SyncEnableState turns changes of the enabled flag or the hierarchy into OnEnable and OnDisable.
 * The world's frame step runs Start and the update callbacks. DestroyInternal runs the closing
 * callbacks, then cancels timers and sequences. Lookups, delayed calls and sequences are forwarded
 * to the object or its world, so they need a bound component.
 */
using System.Collections;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Core;

/// <summary>
/// The base of everything that lives on a game object. The engine calls the lifecycle methods;
/// a derived type overrides the ones it needs.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    /// <summary>
    /// Set just before Awake runs and not reset, so Awake runs at most once however often the
    /// object is toggled.
    /// </summary>
    private bool _awoken;
    /// <summary>
    /// The state last reported through OnEnable or OnDisable; comparing against it keeps the two
    /// alternating.
    /// </summary>
    private bool _enableNotified;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not on an object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        // Falls back to the type name before binding, whereas setting the name renames the whole
        // object and throws when unbound.
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before Awake only the flag is stored; the first activation reads it, so a component
            // disabled early wakes without OnEnable.
            if (!IsDestroyed && _awoken)
                SyncEnableState();
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    internal bool HasStarted { get; private set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delaySeconds"/> of game time from now, unless this component is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        World.Schedule(this, action, delaySeconds);
    }

    public void CancelInvoke() => World.CancelCalls(this);

    /// <summary>Starts a step sequence; it runs to its first wait at once, then on the frames its waits allow.</summary>
    public Sequence StartSequence(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return World.StartSequence(this, steps);
    }

    public void StopAllSequences() => World.StopSequences(this);

    /// <summary>Destroys this component; it reads as none afterwards.</summary>
    public void Destroy() => DestroyInternal(allowTransform: false);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
    protected internal virtual void OnParticleCollision(GameObject other) { }

    internal void Bind(GameObject gameObject) => _gameObject = gameObject;

    internal void OnAdded()
    {
        if (GameObject.ActiveInHierarchy)
            OnHierarchyActivation(true);
    }

    internal void OnHierarchyActivation(bool active)
    {
        if (IsDestroyed) return;
        if (active && !_awoken)
        {
            _awoken = true;
            Awake();
            // Awake may destroy this component, and OnEnable must not follow then.
            if (IsDestroyed) return;
        }
        if (_awoken)
            SyncEnableState();
    }

    internal void RunStart()
    {
        // Set first so that a Start that throws is not retried next frame; the component goes on
        // to receive updates.
        HasStarted = true;
        Start();
    }

    private void SyncEnableState()
    {
        var shouldBeEnabled = IsActiveAndEnabled;
        if (shouldBeEnabled == _enableNotified) return;
        // Recorded before the callback: if OnEnable sets Enabled to false, the nested call sees
        // true here and runs OnDisable.
        _enableNotified = shouldBeEnabled;
        if (shouldBeEnabled) OnEnable();
        else OnDisable();
    }

    internal void DestroyInternal(bool allowTransform)
    {
        if (IsDestroyed) return;
        if (this is Transform && !allowTransform)
            throw new InvalidOperationException("A transform goes with its object; destroy the object instead.");
        if (_enableNotified)
        {
            _enableNotified = false;
            OnDisable();
        }
        if (_awoken)
            OnDestroy();
        // Raised after the callbacks, so OnDisable and OnDestroy still see a live component; the
        // object reference stays set, so the calls below can reach the world.
        IsDestroyed = true;
        World.CancelCalls(this);
        World.StopSequences(this);
        GameObject.Remove(this);
    }
}

/*
 * Turns engine callbacks into lines of text, so that tests can assert which ones came and in what
 * order. Callbacks pass through Add, which puts the object's name in front; recorders given the
 * same Calls list therefore produce one sequence across several objects. Collision and controller
 * hits are also kept as objects for tests that need more than the name.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests;

/// <summary>Writes every callback it receives to a shared list, as "name:Callback" or "name:Callback(other)".</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Can be assigned only once AddComponent has returned, so callbacks raised while the component
    /// is being added go to the list it starts with.
    /// </summary>
    public List<string> Calls { get; set; } = [];

    public List<Collision> Collisions { get; } = [];

    public List<ControllerColliderHit> Hits { get; } = [];

    private void Add(string call) => Calls.Add($"{Name}:{call}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnTriggerEnter(Collider other) => Add($"OnTriggerEnter({other.Name})");
    protected internal override void OnTriggerExit(Collider other) => Add($"OnTriggerExit({other.Name})");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Add($"OnCollisionEnter({collision.GameObject.Name})");
    }

    protected internal override void OnCollisionStay(Collision collision) => Add($"OnCollisionStay({collision.GameObject.Name})");

    protected internal override void OnCollisionExit(Collision collision) => Add($"OnCollisionExit({collision.GameObject.Name})");

    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        Hits.Add(hit);
        Add($"OnControllerColliderHit({hit.GameObject.Name})");
    }

    protected internal override void OnParticleCollision(GameObject other) => Add($"OnParticleCollision({other.Name})");

    /// <summary>
    /// Needs the exact text after the colon, argument included, as in "OnTriggerEnter(ball)".
    /// Entries by recorders on objects with other names in a shared list are not counted.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == $"{Name}:{call}");
}

using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Race;

/// <summary>A gate of the course: a trigger volume that riders pass in the course's order, between two buoys.</summary>
[ContentType]
public sealed class Checkpoint : Component
{
    /// <summary>Place in the course's order; gates are passed from the lowest.</summary>
    public int order;

    /// <summary>The buoys that mark the gate, lit up when it is the player's next.</summary>
    public MeshRenderer? leftBuoy;

    public MeshRenderer? rightBuoy;

    /// <summary>Place among the course's gates, from 0, once the course has woken.</summary>
    public int Index { get; internal set; } = -1;

    /// <summary>How the gate reads to a player: "gate 2".</summary>
    public string DisplayName => $"gate {Index + 1}";

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var rider = other.AttachedRigidbody?.GetComponent<RaceProgress>() ?? other.GetComponentInParent<RaceProgress>();
        rider?.Pass(this);
    }
}

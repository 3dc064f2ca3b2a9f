using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Game.Craft;

/// <summary>A trigger volume on the course that a rider must pass through on every lap.</summary>
[ContentType]
public sealed class Checkpoint : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var rider = other.AttachedRigidbody?.GetComponent<RaceProgress>() ?? other.GetComponentInParent<RaceProgress>();
        rider?.Pass(this);
    }
}

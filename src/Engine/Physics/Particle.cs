using System.Numerics;

namespace Splashmoor.Engine.Physics;

/// <summary>One live particle: where it is, how fast it goes, and the seconds it has left.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float RemainingLifetime);

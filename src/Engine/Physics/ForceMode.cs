using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>How a vector pushes a rigid body.</summary>
[ContentType]
public enum ForceMode
{
    /// <summary>A continuous force over the next fixed step, divided by the mass.</summary>
    Force = 0,

    /// <summary>An instant impulse, divided by the mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration over the next fixed step, whatever the mass.</summary>
    Acceleration = 5,
}

using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Craft;

/// <summary>
/// How a craft moves, from where it was the frame before: the same for a craft this machine simulates and for
/// another player's copy, which the network places with no speed of its own.
/// </summary>
internal sealed class MotionSample
{
    private const float SmoothingSeconds = 0.08f;

    private Vector3 _position;
    private float _heading;
    private bool _started;

    public Vector3 Velocity { get; private set; }

    /// <summary>Radians a second about the up axis; negative turns right.</summary>
    public float TurnRate { get; private set; }

    public void Update(Transform craft, float dt)
    {
        var forward = craft.Forward;
        var heading = MathF.Atan2(-forward.X, -forward.Z);
        if (_started && dt > 0f)
        {
            // Physics moves the craft on its own steps, not every frame: an average over a few smooths that out.
            var blend = 1f - MathF.Exp(-dt / SmoothingSeconds);
            Velocity = Vector3.Lerp(Velocity, (craft.Position - _position) / dt, blend);
            var turn = heading - _heading;
            if (turn > MathF.PI) turn -= 2f * MathF.PI;
            if (turn < -MathF.PI) turn += 2f * MathF.PI;
            TurnRate = float.Lerp(TurnRate, turn / dt, blend);
        }
        _position = craft.Position;
        _heading = heading;
        _started = true;
    }
}

using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Net.Views;

/// <summary>
/// Carries an object's position and rotation and its velocity. The controller writes them; on every other machine
/// the copy runs ahead along the received velocity for the time the update took and closes on that pose smoothly,
/// so a watercraft glides between updates instead of jumping ten times a second.
/// </summary>
[ContentType]
public sealed class TransformSync : Component, INetObservable
{
    /// <summary>How fast a copy closes on the received pose: the share of the gap left after a second is e to minus this.</summary>
    public float Sharpness = 12f;

    /// <summary>A copy farther than this from the received position jumps there instead.</summary>
    public float TeleportDistance = 20f;

    /// <summary>The longest time, in seconds, a copy runs ahead of the last update it received.</summary>
    public float MaxExtrapolation = 0.25f;

    private Vector3 _lastPosition;
    private double _lastWriteTime = double.NaN;
    private Vector3 _velocity;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private double _targetTime;
    private bool _hasTarget;

    public void OnNetSerializeView(NetStream stream, NetMessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(info);
        if (stream.IsWriting)
        {
            var now = World.Time.ElapsedDouble;
            var position = Transform.Position;
            var elapsed = now - _lastWriteTime;
            _velocity = elapsed > 0 ? (position - _lastPosition) / (float)elapsed : Vector3.Zero;
            _lastPosition = position;
            _lastWriteTime = now;
            stream.SendNext(position);
            stream.SendNext(Transform.Rotation);
            stream.SendNext(_velocity);
            return;
        }

        if (stream.ReceiveNext() is not Vector3 received || stream.ReceiveNext() is not Quaternion rotation || stream.ReceiveNext() is not Vector3 velocity)
        {
            return;
        }

        var client = NetClient.Of(World);
        var lag = Math.Clamp(client.Time - info.SentServerTime, 0, MaxExtrapolation);
        _targetPosition = received;
        _targetRotation = rotation;
        _velocity = velocity;
        _targetTime = World.Time.ElapsedDouble - lag;
        if (!_hasTarget || Vector3.Distance(Transform.Position, received) > TeleportDistance)
        {
            Transform.SetPositionAndRotation(received, rotation);
        }

        _hasTarget = true;
    }

    protected override void Update()
    {
        var view = GetComponent<NetworkView>();
        if (!_hasTarget || view is null || view.IsMine)
        {
            _hasTarget = false;
            return;
        }

        var ahead = (float)Math.Min(World.Time.ElapsedDouble - _targetTime, MaxExtrapolation);
        var target = _targetPosition + (_velocity * ahead);
        var blend = 1f - MathF.Exp(-Sharpness * World.Time.Delta);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, target, blend), Quaternion.Slerp(Transform.Rotation, _targetRotation, blend));
    }
}

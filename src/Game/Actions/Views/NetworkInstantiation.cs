using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Views;

/// <summary>One run of an instantiation action: the pre-flight check, the placement, and the request to the client.</summary>
internal readonly record struct NetworkInstantiation(
    FsmStateAction Action,
    FsmGameObject Template,
    FsmGameObject SpawnPoint,
    FsmVector3 Position,
    FsmVector3 Rotation,
    FsmInt NetworkGroup,
    FsmGameObject StoreObject)
{
    /// <summary>Not the zero rotation: one degree about the vertical axis.</summary>
    private static readonly Vector3 StartingEulerAngles = new(0, 1, 0);

    /// <summary>Creates the object, or nothing, silently, when there is no template, no scene proxy or (for a room object) this is not the master client.</summary>
    public void Run(bool roomObject, object?[]? data = null)
    {
        var world = Action.Fsm.World;
        var client = NetClient.Of(world);
        if (Template.Value is not { } template || !PassesPreFlight(world, client, template, roomObject))
            return;
        var (position, euler) = Placement();
        var rotation = EulerAngles.ToQuaternion(euler);
        var group = unchecked((byte)NetworkGroup.Value);
        StoreObject.Value = roomObject
            ? client.InstantiateRoomObject(template.Name, position, rotation, group, data)
            : client.Instantiate(template.Name, position, rotation, group, data);
    }

    /// <summary>The world position and the Euler angles in degrees: a spawn point's place, moved along the world axes by the position, turned by the rotation instead of its own.</summary>
    private (Vector3 Position, Vector3 Euler) Placement()
    {
        if (SpawnPoint.Value is { } spawn)
        {
            var at = spawn.Transform.Position + (Position.IsNone ? Vector3.Zero : Position.Value);
            return (at, Rotation.IsNone ? spawn.Transform.EulerAngles : Rotation.Value);
        }
        return (Position.IsNone ? Vector3.Zero : Position.Value, Rotation.IsNone ? StartingEulerAngles : Rotation.Value);
    }

    private static bool PassesPreFlight(World world, NetClient client, GameObject template, bool roomObject) =>
        (!roomObject || client.IsMasterClient)
        && world.Find(FsmNetProxy.ObjectName)?.GetComponent<FsmNetProxy>() is { } proxy
        && proxy.ValidatePreFlightCheckOnGameObject(template);
}

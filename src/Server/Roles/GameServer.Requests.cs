/*
 * Carries out requests that change the room itself or its players: properties, the master client's
 * role, closing a connection, room options and nicknames. OnMessage calls these methods with a
 * sender already matched to its room. SetProperties, SetMasterClient and CloseConnection make
 * their checks first and answer a breach through Refuse, which leaves the room untouched. Changes
 * are then broadcast, and Publish renews the room's listing where the change can show there.
 */
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Values;
using Splashmoor.Server.Rooms;

namespace Splashmoor.Server.Roles;

internal sealed partial class GameServer
{
    /// <summary>The web flag that has a property change forwarded to the game's web service.</summary>
    private const byte ForwardToWeb = 0x01;

    private static void Refuse(RoomPlayer player, OperationCode operation, ReturnCode code, string message) =>
        player.Session?.Send(new OperationResponse { Operation = operation, ReturnCode = code, Message = message });

    private void SetProperties(GameRoom room, RoomPlayer sender, SetPropertiesRequest request)
    {
        // The table to change: the room's own for actor 0, otherwise that player's.
        Dictionary<string, object?> target;
        if (request.TargetActor == 0)
        {
            target = room.Properties;
        }
        else if (!room.TryGetPlayer(request.TargetActor, out var player))
        {
            Refuse(sender, OperationCode.SetProperties, ReturnCode.PlayerNotFound, $"No player {request.TargetActor} is in the room.");
            return;
        }
        else if (player != sender && room.MasterClientId != sender.ActorNumber)
        {
            Refuse(sender, OperationCode.SetProperties, ReturnCode.OperationNotAllowed, "Only the player itself or the master client may set a player's properties.");
            return;
        }
        else
        {
            target = player.Properties;
        }

        // The first error found wins. The byte budget is worked out only after both tables pass,
        // for the state the room would have once the change is made.
        var error = PropertyTables.Validate(request.Properties, target, _settings) ?? PropertyTables.Validate(request.Expected, target, _settings)
            ?? PropertyTables.CheckBudget(room.PropertyBytesAfter(request.Properties, target), _settings);
        if (error is not null)
        {
            Refuse(sender, OperationCode.SetProperties, ReturnCode.InvalidRequest, error);
            return;
        }

        // Makes the change conditional. If two clients both expect turn 1 and set turn 2, the
        // first succeeds and the second finds 2 and is refused, so neither overwrites the other
        // unawares.
        if (!PropertyChange.Matches(target, request.Expected))
        {
            Refuse(sender, OperationCode.SetProperties, ReturnCode.OperationNotAllowed, "The properties did not hold the expected values; nothing was changed.");
            return;
        }

        room.ChangeProperties(target, request.Properties);
        var changed = new PropertiesChangedEvent { TargetActor = request.TargetActor, SenderActor = sender.ActorNumber, Properties = request.Properties };
        // With null no one is left out. Otherwise the sender gets neither the event nor an answer,
        // and only a refusal would tell it of failure.
        room.Broadcast(changed, except: room.Options.BroadcastPropsChangeToAll ? null : sender);
        // Only the lowest bit counts: flags of 3 forward the change, flags of 2 do not.
        if ((request.WebFlags & ForwardToWeb) != 0)
        {
            _web.ForwardProperties(room.Name, sender.ActorNumber, request.TargetActor, request.Properties);
        }

        // The listing is renewed only if the request names a room property that the lobby shows.
        if (request.TargetActor == 0 && request.Properties.Keys.Any(room.Options.LobbyProperties.Contains))
        {
            Publish(room);
        }
    }

    private static void SetMasterClient(GameRoom room, RoomPlayer sender, int actorNumber)
    {
        if (room.MasterClientId != sender.ActorNumber)
        {
            Refuse(sender, OperationCode.SetMasterClient, ReturnCode.OperationNotAllowed, "Only the master client may hand over its role.");
        }
        else if (!room.TryGetPlayer(actorNumber, out var player) || player.IsInactive)
        {
            Refuse(sender, OperationCode.SetMasterClient, ReturnCode.PlayerNotFound, $"No active player {actorNumber} is in the room.");
        }
        else if (actorNumber != room.MasterClientId)
        {
            // Reached only for a different, active player; naming the present master client is
            // accepted in silence.
            room.MasterClientId = actorNumber;
            room.Broadcast(new MasterClientSwitchedEvent { ActorNumber = actorNumber });
        }
    }

    private void CloseConnection(GameRoom room, RoomPlayer sender, int actorNumber)
    {
        if (room.MasterClientId != sender.ActorNumber)
        {
            Refuse(sender, OperationCode.CloseConnection, ReturnCode.OperationNotAllowed, "Only the master client may close another player's connection.");
        }
        else if (actorNumber == sender.ActorNumber || !room.TryGetPlayer(actorNumber, out var player) || player.IsInactive)
        {
            Refuse(sender, OperationCode.CloseConnection, ReturnCode.PlayerNotFound, $"No other active player {actorNumber} is in the room.");
        }
        else
        {
            var session = player.Session!;
            // Cleared before the disconnect, so that OnDisconnected finds no player on the session
            // and does not remove it a second time.
            session.RoleState = null;
            // The place is given up at once, whatever the room's PlayerTtl.
            RemovePlayer(room, player, becomeInactive: false);
            session.Disconnect(DisconnectCause.DisconnectByServerLogic, "The master client closed the connection.");
        }
    }

    private void UpdateRoom(GameRoom room, UpdateRoomRequest request)
    {
        // A field left null keeps its present value: a request with only IsOpen set to false
        // closes the room and leaves visibility and capacity alone. The event below carries the
        // whole resulting state, not just what changed.
        room.Options.IsOpen = request.IsOpen ?? room.Options.IsOpen;
        room.Options.IsVisible = request.IsVisible ?? room.Options.IsVisible;
        room.Options.MaxPlayers = request.MaxPlayers ?? room.Options.MaxPlayers;
        if (request.ClearExpectedUsers)
        {
            room.ExpectedUsers.Clear();
        }

        room.Broadcast(new RoomUpdatedEvent
        {
            IsOpen = room.Options.IsOpen,
            IsVisible = room.Options.IsVisible,
            MaxPlayers = room.Options.MaxPlayers,
            ExpectedUsers = [.. room.ExpectedUsers],
        });
        Publish(room);
    }

    private static void SetNickName(GameRoom room, RoomPlayer sender, string nickName)
    {
        sender.NickName = nickName;
        room.Broadcast(new NickNameChangedEvent { ActorNumber = sender.ActorNumber, NickName = nickName }, except: sender);
    }
}

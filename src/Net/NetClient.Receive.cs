/*
 * Turns messages from the transport into changes of the client's state and into callbacks.
 * OnTransportReceived guards Dispatch, which handles connection and lobby messages itself or
 * through a handler, sends operation answers to OnOperationResponse and passes the rest to
 * OnRoomEvent. That method works on CurrentRoom and hands what it does not know to OnObjectEvent.
 * State is generally changed before the matching callback is raised, so handlers see the new
 * state. ClearRoom undoes what joining a room set up.
 */
using Splashmoor.Engine.Logging;
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Connection;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Values;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>Lines about calls, objects and updates that arrived and cannot be used: a few every few seconds, however many another player sends.</summary>
    private readonly ThrottledLog _unusable = new(DropReportSeconds, linesPerInterval: 5);

    // A fault while acting on one message must not stop the frame, nor the messages after it.
    private void OnTransportReceived(Message message)
    {
        try
        {
            Dispatch(message);
        }
#pragma warning disable CA1031
        catch (Exception e)
#pragma warning restore CA1031
        {
            // The failed message is not tried again, and changes it made before the exception
            // stay.
            LogError($"handling {message.GetType().Name} failed: {e}");
        }
    }

    private void Dispatch(Message message)
    {
        switch (message)
        {
            case AuthenticateResponse auth: OnAuthenticated(auth); break;
            case TimeResponse time: OnTime(time); break;
            case AppStatsEvent stats:
                CountOfPlayersOnMaster = stats.PlayersOnMaster;
                CountOfPlayersInRooms = stats.PlayersInRooms;
                CountOfRooms = stats.Rooms;
                break;
            case LobbyStatisticsEvent lobbies:
                // ToList builds the entries here, once; a lazy query would make new objects each
                // time a handler walked through it.
                var statistics = lobbies.Lobbies.Select(l => new LobbyStatistics(l.Name, l.Type, l.PlayerCount, l.RoomCount)).ToList();
                Raise<ILobbyCallbacks>(c => c.OnLobbyStatisticsUpdate(statistics));
                break;
            case RoomListEvent list:
                var rooms = list.Rooms.Select(r => new RoomInfo(r)).ToList();
                Raise<ILobbyCallbacks>(c => c.OnRoomListUpdate(rooms));
                break;
            case FriendListResponse friends:
                var found = friends.Friends.Select(f => new FriendInfo(f.UserId, f.IsOnline, f.RoomName)).ToList();
                Raise<IMatchmakingCallbacks>(c => c.OnFriendListUpdate(found));
                break;
            case GameServerRedirect redirect: OnRedirect(redirect); break;
            case JoinedRoomResponse joined: OnJoinResponse(joined); break;
            case OperationResponse response: OnOperationResponse(response); break;
            default: OnRoomEvent(message); break;
        }
    }

    private void OnOperationResponse(OperationResponse response)
    {
        // Checked before the return code, so a failed web call also reaches its own callback, with
        // the code in the result, and not OnErrorInfo.
        if (response.Operation == OperationCode.WebRpc)
        {
            var result = new OperationResult(response.Operation, (short)response.ReturnCode, response.Message, response.Data is null ? null : WireConversion.FromWire(response.Data));
            Raise<IWebRpcCallback>(c => c.OnWebRpcResponse(result));
            return;
        }

        // A refusal leaves the client state as it was: a refused JoinLobby does not move the flow.
        if (response.ReturnCode != ReturnCode.Ok)
        {
            var error = new OperationResult(response.Operation, (short)response.ReturnCode, response.Message, response.Data is null ? null : WireConversion.FromWire(response.Data));
            LogError($"the server refused {response.Operation} ({(short)response.ReturnCode}): {response.Message}");
            Raise<IErrorInfoCallback>(c => c.OnErrorInfo(error));
            return;
        }

        switch (response.Operation)
        {
            case OperationCode.JoinLobby:
                _flow.MoveTo(ClientState.JoinedLobby);
                Raise<ILobbyCallbacks>(c => c.OnJoinedLobby());
                break;
            case OperationCode.LeaveLobby:
                CurrentLobby = null;
                _flow.MoveTo(ClientState.ConnectedToMasterServer);
                Raise<ILobbyCallbacks>(c => c.OnLeftLobby());
                break;
            case OperationCode.LeaveRoom:
                // The room is cleared before the callback, so OnLeftRoom handlers find no current
                // room. The hop to the master starts only after they have run.
                ClearRoom();
                Raise<IMatchmakingCallbacks>(c => c.OnLeftRoom());
                HopToMaster(ClientState.DisconnectingFromGameServer);
                break;
        }
    }

    private void OnRoomEvent(Message message)
    {
        // Room events need a room; one that arrives after ClearRoom has run is dropped without a
        // log line.
        if (CurrentRoom is not { } room)
        {
            return;
        }

        switch (message)
        {
            case PlayerJoinedEvent joined:
                // A player the room already knows, such as one who was inactive, keeps its Player
                // object, so references held elsewhere still point to the one in the room.
                var player = room.GetPlayer(joined.Player.ActorNumber) ?? PlayerFrom(joined.Player);
                player.Apply(joined.Player);
                room.Add(player);
                Raise<IInRoomCallbacks>(c => c.OnPlayerEnteredRoom(player));
                break;
            // An event for an unknown actor fails this guard and falls to the default case, where
            // OnObjectEvent has no case for it and ignores it.
            case PlayerLeftEvent left when room.GetPlayer(left.ActorNumber) is { } leaving:
                // Read before the flag changes, so a departure is reported once. If player 3
                // becomes inactive, the callback is raised; when a second event removes 3 for
                // good, wasActive is false and only the removal and the object clean-up happen.
                var wasActive = !leaving.IsInactive;
                if (left.BecameInactive)
                {
                    leaving.IsInactive = true;
                }
                else
                {
                    room.Remove(leaving.ActorNumber);
                }

                OnPlayerLeftObjects(room, leaving.ActorNumber, left.BecameInactive);
                if (wasActive)
                {
                    Raise<IInRoomCallbacks>(c => c.OnPlayerLeftRoom(leaving));
                }

                break;
            case PropertiesChangedEvent changed:
                ApplyPropertiesChange(room, changed.TargetActor, WireConversion.FromWire(changed.Properties));
                break;
            case MasterClientSwitchedEvent switched:
                room.MasterClientId = switched.ActorNumber;
                // Set on every client, but StateSceneViewsWhenDue acts on it only where this
                // client is the master.
                _sceneViewsToState = true;
                // The new id is kept even if no such player is known here; only the callback needs
                // the Player object.
                if (room.GetPlayer(switched.ActorNumber) is { } master)
                {
                    Raise<IInRoomCallbacks>(c => c.OnMasterClientSwitched(master));
                }

                break;
            case RoomUpdatedEvent updated:
                room.Options.IsOpen = updated.IsOpen;
                room.Options.IsVisible = updated.IsVisible;
                room.Options.MaxPlayers = updated.MaxPlayers;
                room.MaxPlayers = updated.MaxPlayers;
                room.ExpectedUsers = updated.ExpectedUsers;
                break;
            case NickNameChangedEvent nick when room.GetPlayer(nick.ActorNumber) is { } named:
                named.SetNickNameSilently(nick.NickName);
                break;
            default:
                OnObjectEvent(room, message);
                break;
        }
    }

    /// <summary>
    /// Returns LocalPlayer itself for the own actor number, so the room never gets a second object
    /// for this client from here. The user id is read before Apply and put back when the data
    /// brings none.
    /// </summary>
    private Player PlayerFrom(PlayerData data)
    {
        var player = data.ActorNumber == LocalPlayer.ActorNumber ? LocalPlayer : new Player(this, data.ActorNumber, isLocal: false);
        var userId = player.UserId;
        player.Apply(data);
        player.UserId = data.UserId ?? userId;
        return player;
    }

    /// <summary>Applies a change of a room's (actor 0) or a player's properties and raises its callback.</summary>
    private void ApplyPropertiesChange(Room room, int targetActor, PropertyTable change)
    {
        // Serves both the server's event and the local change that SetProperties queues when the
        // server does not echo it. A change for a player who is not in the room is dropped.
        if (targetActor == 0)
        {
            PropertyChange.Apply(room.CustomProperties, change, room.DeleteNullProperties);
            Raise<IInRoomCallbacks>(c => c.OnRoomPropertiesUpdate(change));
            SyncSceneWithRoom();
        }
        else if (room.GetPlayer(targetActor) is { } player)
        {
            PropertyChange.Apply(player.CustomProperties, change, room.DeleteNullProperties);
            Raise<IInRoomCallbacks>(c => c.OnPlayerPropertiesUpdate(player, change));
        }
    }

    private void LogUnusable(string message, LogLevel level = LogLevel.Error) =>
        _unusable.Report(World.Log, World.Time.ElapsedDouble, "<color=red>NetClient:</color> " + message, level);

    /// <summary>
    /// Used on leaving a room, online or offline. The views are reset first, while CurrentRoom and
    /// the local actor number still hold their values; afterwards the actor number is -1, which
    /// stands for being in no room.
    /// </summary>
    private void ClearRoom()
    {
        ResetViewsForRoomExit();
        CurrentRoom = null;
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsInactive = false;
    }
}

using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    private const string OfflineRoomName = "offline room";

    private bool _offlineMode;

    /// <summary>
    /// With no connection, the client plays a room of its own: the same operations answer with the same callbacks,
    /// at the next dispatch. It cannot be switched on while connected.
    /// </summary>
    public bool OfflineMode
    {
        get => _offlineMode;
        set
        {
            if (value == _offlineMode)
            {
                return;
            }

            if (value && State is not (ClientState.PeerCreated or ClientState.Disconnected))
            {
                LogError("offline mode cannot start while connected; disconnect first.");
                return;
            }

            _offlineMode = value;
            if (value)
            {
                ConnectOffline();
            }
            else
            {
                ClearRoom();
                CurrentLobby = null;
                SetState(ClientState.Disconnected);
            }
        }
    }

    private bool ConnectOffline()
    {
        if (OnMaster || InRoom)
        {
            return false;
        }

        SetState(ClientState.ConnectedToMasterServer);
        RaiseLater<IConnectionCallbacks>(c => c.OnConnectedToMaster());
        return true;
    }

    private void DisconnectOffline()
    {
        if (State is ClientState.PeerCreated or ClientState.Disconnected)
        {
            return;
        }

        ClearRoom();
        CurrentLobby = null;
        SetState(ClientState.Disconnected);
        RaiseLater<IConnectionCallbacks>(c => c.OnDisconnected(DisconnectCause.DisconnectByClientLogic));
    }

    private bool JoinLobbyOffline(TypedLobby lobby)
    {
        if (!OnMaster)
        {
            return false;
        }

        CurrentLobby = new TypedLobby(lobby.Name, lobby.Type);
        SetState(ClientState.JoinedLobby);
        RaiseLater<ILobbyCallbacks>(c => c.OnJoinedLobby());
        return true;
    }

    private bool LeaveLobbyOffline()
    {
        if (State != ClientState.JoinedLobby)
        {
            return false;
        }

        CurrentLobby = null;
        SetState(ClientState.ConnectedToMasterServer);
        RaiseLater<ILobbyCallbacks>(c => c.OnLeftLobby());
        return true;
    }

    private bool EnterOfflineRoom(string? roomName, RoomOptions? options, bool created)
    {
        if (!OnMaster)
        {
            return false;
        }

        var room = new Room(this, string.IsNullOrEmpty(roomName) ? OfflineRoomName : roomName);
        var data = (options ?? new RoomOptions()).ToData();
        room.Apply(new RoomData { Name = room.Name, Options = data, CustomProperties = data.CustomRoomProperties ?? [], MasterClientId = 1 });
        LocalPlayer.ActorNumber = 1;
        room.Add(LocalPlayer);
        CurrentLobby = null;
        CurrentRoom = room;
        SetState(ClientState.Joined);
        if (created)
        {
            RaiseLater<IMatchmakingCallbacks>(c => c.OnCreatedRoom());
        }

        RaiseLater<IMatchmakingCallbacks>(c => c.OnJoinedRoom());
        return true;
    }

    private bool LeaveOfflineRoom()
    {
        if (!InRoom)
        {
            return false;
        }

        ClearRoom();
        SetState(ClientState.ConnectedToMasterServer);
        RaiseLater<IMatchmakingCallbacks>(c => c.OnLeftRoom());
        RaiseLater<IConnectionCallbacks>(c => c.OnConnectedToMaster());
        return true;
    }
}

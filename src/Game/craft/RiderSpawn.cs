using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Net;
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Puts the rider's craft at this object's place. Solo, it is made from the template when the scene wakes; online,
/// the rider joins a random room (or, when none has room, the shared room or one of their own) and the craft is instantiated over the network,
/// so every rider in the room sees it. Leaving the scene leaves the room.
/// </summary>
public sealed class RiderSpawn : NetCallbackTarget
{
    public string template = string.Empty;

    /// <summary>The room that riders who find none open or join together.</summary>
    public string roomName = "Lagoon";

    /// <summary>Riders a room opened here takes.</summary>
    public int maxPlayers = 8;

    /// <summary>Shows the room and its riders while online; empty when solo.</summary>
    public Label? roomLabel;

    private bool _online;
    private bool _spawned;

    private NetClient Client => NetClient.Of(World);

    protected override void Awake()
    {
        if (!World.Templates.Contains(template))
        {
            World.Log.Error($"RiderSpawn on {GameObject.Name}: there is no template named \"{template}\".", this);
            return;
        }
        _online = World.Services.TryGet<OnlineSession>(out var session) && session.Requested;
        if (!_online) SpawnLocally();
    }

    protected override void Start()
    {
        if (!_online) return;
        if (Client.InRoom) SpawnOverNetwork();
        else if (Client.State == ClientState.ConnectedToMasterServer) Client.JoinRandomRoom();
    }

    protected override void LateUpdate()
    {
        if (!roomLabel.IsAlive()) return;
        var room = _online && Client.InRoom ? Client.CurrentRoom : null;
        roomLabel.Text = room is null
            ? (_online && !_spawned ? "Joining a room..." : string.Empty)
            : string.Create(CultureInfo.InvariantCulture, $"Room {room.Name}   {room.PlayerCount}/{room.MaxPlayers} riders");
    }

    protected override void OnDestroy()
    {
        if (!_online) return;
        OnlineSession.Of(World).Requested = false;
        if (Client.InRoom) Client.LeaveRoom();
    }

    public override void OnConnectedToMaster()
    {
        if (_online && !_spawned) Client.JoinRandomRoom();
    }

    // Riders who find no room at the same moment all meet in the one named room rather than each opening their own.
    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        if (_online) Client.JoinOrCreateRoom(roomName, RoomOptions());
    }

    // The named room is full or closed: open one of our own.
    public override void OnJoinRoomFailed(short returnCode, string message)
    {
        if (_online) Client.CreateRoom(null, RoomOptions());
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        if (_online) RideAlone($"no room could be opened ({message})");
    }

    public override void OnJoinedRoom()
    {
        if (_online) SpawnOverNetwork();
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (_online && !_spawned) RideAlone($"the connection ended ({cause})");
    }

    private RoomOptions RoomOptions() => new() { MaxPlayers = (byte)Math.Clamp(maxPlayers, 1, byte.MaxValue) };

    private void RideAlone(string why)
    {
        World.Log.Warning($"Online ride: {why}; riding alone.");
        _online = false;
        OnlineSession.Of(World).Requested = false;
        SpawnLocally();
    }

    private void SpawnLocally()
    {
        if (_spawned) return;
        _spawned = true;
        World.Templates.Instantiate(template, Transform.Position, Transform.Rotation);
    }

    private void SpawnOverNetwork()
    {
        if (_spawned) return;
        // Riders start side by side, each in the lane of their player number.
        var lane = Transform.Right * (3f * ((Client.LocalPlayer.ActorNumber - 1) % maxPlayers));
        _spawned = Client.Instantiate(template, Transform.Position + lane, Transform.Rotation) is not null;
    }
}

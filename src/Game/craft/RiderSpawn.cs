using System.Globalization;
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Game.Race;
using Splashmoor.Net;
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Puts the rider's craft at this object's place, instantiated over the network in a room. Online, the rider joins a random room
/// (or, when none has room, the shared room or one of their own), so every rider in the room sees the craft; solo, the client
/// plays an offline room of its own, so both take the same path, and rival riders steered round the gates join the grid.
/// Leaving the scene leaves the room, and solo also ends offline mode.
/// </summary>
[ContentType]
public sealed class RiderSpawn : NetCallbackTarget
{
    public string template = string.Empty;

    /// <summary>The room that riders who find none open or join together.</summary>
    public string roomName = "Lagoon";

    /// <summary>Riders a room opened here takes.</summary>
    public int maxPlayers = 8;

    /// <summary>Rivals on the grid of a solo race.</summary>
    public int rivals = 7;

    /// <summary>The rivals' names, in grid order; a rival past the list is numbered.</summary>
    public List<string> rivalNames = [];

    /// <summary>The rivals' share of full throttle, the first's and the last's; those between are spread evenly.</summary>
    public Vector2 rivalSkill = new(0.97f, 0.86f);

    /// <summary>Shows the room and its riders while online; empty when solo.</summary>
    public Label? roomLabel;

    public const string RivalTag = "Rival";

    private const int GridColumns = 4;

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
        if (!_online) GoOffline();
        EnterRoom();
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
        if (_online) OnlineSession.Of(World).Requested = false;
        if (Client.InRoom) Client.LeaveRoom();
        // Offline mode reads as connected, so it must not outlive the solo ride or a later Online would never connect.
        if (!_online) Client.OfflineMode = false;
    }

    public override void OnConnectedToMaster()
    {
        if (!_spawned) EnterRoom();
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

    public override void OnJoinedRoom() => SpawnOverNetwork();

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (_spawned) return;
        if (_online) RideAlone($"the connection ended ({cause})");
        else
        {
            GoOffline();
            EnterRoom();
        }
    }

    private RoomOptions RoomOptions() => new() { MaxPlayers = (byte)Math.Clamp(maxPlayers, 1, byte.MaxValue) };

    private void RideAlone(string why)
    {
        World.Log.Warning($"Online ride: {why}; riding alone.");
        _online = false;
        OnlineSession.Of(World).Requested = false;
        GoOffline();
        EnterRoom();
    }

    // Offline mode cannot start while connected: a connection left from an earlier online ride is closed first,
    // and offline mode starts once it has ended.
    private void GoOffline()
    {
        if (Client.OfflineMode) return;
        if (Client.State is not (ClientState.PeerCreated or ClientState.Disconnected)) Client.Disconnect();
        if (Client.State is ClientState.PeerCreated or ClientState.Disconnected) Client.OfflineMode = true;
    }

    // Offline, the room is entered at once, so the craft is there as the scene wakes.
    private void EnterRoom()
    {
        if (_spawned) return;
        if (!Client.InRoom && Client.State == ClientState.ConnectedToMasterServer) Client.JoinRandomRoom();
        if (Client.InRoom) SpawnOverNetwork();
    }

    private void SpawnOverNetwork()
    {
        if (_spawned || !Client.InRoom) return;
        // Online riders take the grid slot of their player number; solo, the player starts first and the rivals fill the rest.
        var slot = _online ? (Client.LocalPlayer.ActorNumber - 1) % Math.Max(1, maxPlayers) : 0;
        _spawned = Client.Instantiate(template, GridSlot(slot), Transform.Rotation) is not null;
        if (_spawned && !_online) SpawnRivals();
    }

    private void SpawnRivals()
    {
        var count = Math.Clamp(rivals, 0, Math.Max(0, maxPlayers - 1));
        for (var i = 0; i < count; i++)
        {
            var rival = World.Templates.Instantiate(template, GridSlot(i + 1), Transform.Rotation);
            rival.Tag = RivalTag;
            rival.Name = i < rivalNames.Count ? rivalNames[i] : string.Create(CultureInfo.InvariantCulture, $"Rival {i + 1}");
            rival.GetComponent<RiderLook>()?.Apply(rival.Name, RiderLook.ColorOf(i + 1));
            if (rival.GetComponent<Pilot>() is { } pilot)
            {
                pilot.mode = PilotMode.Gates;
                pilot.skill = float.Lerp(rivalSkill.X, rivalSkill.Y, count > 1 ? i / (float)(count - 1) : 0f);
            }
        }
    }

    // Four abreast, rows six metres apart, centred on this object's place and facing its way.
    private Vector3 GridSlot(int slot)
    {
        var column = slot % GridColumns;
        var row = slot / GridColumns;
        return Transform.Position + Transform.Right * ((column - (GridColumns - 1) / 2f) * 3.5f) - Transform.Forward * (row * 6f);
    }
}

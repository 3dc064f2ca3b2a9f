using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Rooms;

/// <summary>The room this client is in: its options, properties and players by actor number.</summary>
public sealed class Room
{
    private readonly NetClient _client;
    private readonly SortedDictionary<int, Player> _players = [];

    internal Room(NetClient client, string name)
    {
        _client = client;
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyDictionary<int, Player> Players => _players;

    /// <summary>Players that are in the room now, not inactive ones.</summary>
    public int PlayerCount => _players.Values.Count(p => !p.IsInactive);

    public byte MaxPlayers { get; internal set; }

    /// <summary>Setting it asks the server to open or close the room to joiners.</summary>
    public bool IsOpen
    {
        get => Options.IsOpen;
        set => _client.UpdateRoom(isOpen: value);
    }

    /// <summary>Setting it asks the server to list or hide the room in lobbies.</summary>
    public bool IsVisible
    {
        get => Options.IsVisible;
        set => _client.UpdateRoom(isVisible: value);
    }

    /// <summary>Whether a leaving player's objects and buffered calls are removed.</summary>
    public bool AutoCleanUp => Options.CleanupCacheOnLeave;

    public int PlayerTtl => Options.PlayerTtl;

    public int EmptyRoomTtl => Options.EmptyRoomTtl;

    public bool PublishUserId => Options.PublishUserId;

    public bool DeleteNullProperties => Options.DeleteNullProperties;

    public bool BroadcastPropertiesChangeToAll => Options.BroadcastPropsChangeToAll;

    public IReadOnlyList<string> PropertiesListedInLobby => Options.LobbyProperties;

    public IReadOnlyList<string> ExpectedUsers { get; internal set; } = [];

    public PropertyTable CustomProperties { get; internal set; } = [];

    public int MasterClientId { get; internal set; }

    internal RoomOptionsData Options { get; set; } = new();

    public Player? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    /// <summary>Asks the server to change the room's properties; a key set to none is deleted. False when nothing was sent.</summary>
    public bool SetCustomProperties(PropertyTable properties, PropertyTable? expectedProperties = null, byte webFlags = 0) =>
        _client.SetProperties(null, properties, expectedProperties, webFlags);

    /// <summary>Frees the places held for expected users.</summary>
    public bool ClearExpectedUsers() => _client.UpdateRoom(clearExpectedUsers: true);

    internal void Add(Player player) => _players[player.ActorNumber] = player;

    internal bool Remove(int actorNumber) => _players.Remove(actorNumber);

    internal void Apply(RoomData data)
    {
        Options = data.Options;
        MaxPlayers = data.Options.MaxPlayers;
        CustomProperties = WireConversion.FromWire(data.CustomProperties);
        ExpectedUsers = data.ExpectedUsers;
        MasterClientId = data.MasterClientId;
    }

    internal Player? GetNextFor(Player player)
    {
        if (_players.Count < 2)
        {
            return null;
        }

        return _players.Values.FirstOrDefault(p => p.ActorNumber > player.ActorNumber) ?? _players.Values.First();
    }

    public override string ToString() => $"Room: '{Name}' {PlayerCount}/{MaxPlayers} players";

    public string ToStringFull() =>
        $"Room: '{Name}' {(IsVisible ? "visible" : "hidden")},{(IsOpen ? "open" : "closed")} {PlayerCount}/{MaxPlayers} players master: {MasterClientId} props: {CustomProperties.ToStringFull()}";
}

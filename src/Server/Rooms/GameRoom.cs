using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Values;

namespace Splashmoor.Server.Rooms;

/// <summary>A room on a game server: its options, properties and players by actor number.</summary>
internal sealed partial class GameRoom
{
    private readonly SortedDictionary<int, RoomPlayer> _players = [];

    // The same players in a list, which the relay walks without allocating as a sorted dictionary's walk does.
    private readonly List<RoomPlayer> _playerList = [];

    public GameRoom(string name, RoomOptionsData options, string lobbyName, LobbyType lobbyType, string gameVersion, long sequence)
    {
        Name = name;
        Options = options;
        LobbyName = lobbyName;
        LobbyType = lobbyType;
        GameVersion = gameVersion;
        Sequence = sequence;
        foreach (var (key, value) in options.CustomRoomProperties ?? [])
        {
            if (value is not null || !options.DeleteNullProperties)
            {
                Properties[key] = value;
            }
        }

        options.CustomRoomProperties = null;
        PropertyBytes = PropertyTables.SizeOf(Properties);
    }

    public string Name { get; }

    /// <summary>The options as created; open, visible and max players change with the room.</summary>
    public RoomOptionsData Options { get; }

    public string LobbyName { get; }

    public LobbyType LobbyType { get; }

    public string GameVersion { get; }

    public long Sequence { get; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>What the room's and its players' properties take on the wire, kept as they change.</summary>
    public long PropertyBytes { get; private set; }

    public List<string> ExpectedUsers { get; } = [];

    public int MasterClientId { get; set; }

    /// <summary>When the last active player left; none while someone is active.</summary>
    public long? EmptySinceMs { get; set; }

    public IReadOnlyCollection<RoomPlayer> Players => _players.Values;

    public IEnumerable<RoomPlayer> ActivePlayers => _players.Values.Where(p => !p.IsInactive);

    public bool HasInactivePlayers
    {
        get
        {
            foreach (var player in _playerList)
            {
                if (player.IsInactive)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool TryGetPlayer(int actorNumber, out RoomPlayer player) => _players.TryGetValue(actorNumber, out player!);

    public RoomPlayer? FindByUserId(string userId) => _players.Values.FirstOrDefault(p => p.UserId == userId);

    public bool IsFullFor(string userId) =>
        RoomCapacity.IsFull(Options.MaxPlayers, _players.Count, ExpectedUsers, u => FindByUserId(u) is not null, userId);

    /// <summary>Adds a player under the lowest actor number that no player, active or inactive, holds, nor any object or call left behind.</summary>
    public RoomPlayer AddPlayer(string userId)
    {
        var actor = 1;
        while (_players.ContainsKey(actor) || IsReferenced(actor))
        {
            actor++;
        }

        var player = new RoomPlayer(Name, actor, userId);
        _players.Add(actor, player);
        _playerList.Insert(_playerList.FindIndex(p => p.ActorNumber > actor) is var at and >= 0 ? at : _playerList.Count, player);
        return player;
    }

    /// <summary>The lowest player number that no active player holds.</summary>
    public int FreePlayerNumber()
    {
        var taken = ActivePlayers.Select(p => p.PlayerNumber).ToHashSet();
        var number = 0;
        while (taken.Contains(number))
        {
            number++;
        }

        return number;
    }

    public void RemovePlayer(RoomPlayer player)
    {
        if (_players.Remove(player.ActorNumber))
        {
            _playerList.Remove(player);
            PropertyBytes -= PropertyTables.SizeOf(player.Properties);
        }
    }

    /// <summary>What the room's properties would take once the change to one of its tables applies.</summary>
    public long PropertyBytesAfter(IReadOnlyDictionary<string, object?> change, IReadOnlyDictionary<string, object?> target) =>
        PropertyBytes + PropertyTables.Growth(change, target, Options.DeleteNullProperties);

    /// <summary>Changes the room's table or a player's, keeping the count of bytes.</summary>
    public void ChangeProperties(Dictionary<string, object?> target, IReadOnlyDictionary<string, object?> change)
    {
        PropertyBytes = PropertyBytesAfter(change, target);
        PropertyChange.Apply(target, change, Options.DeleteNullProperties);
    }

    /// <summary>The next master client when the current one is gone: the active player with the lowest actor number.</summary>
    public int PickMasterClient() => ActivePlayers.Select(p => p.ActorNumber).DefaultIfEmpty(0).First();

    public void Broadcast(Message message, RoomPlayer? except = null) => Broadcast(Wire.Serialize(message), except);

    public RoomData ToData() => new()
    {
        Name = Name,
        Options = Options,
        CustomProperties = new(Properties),
        ExpectedUsers = [.. ExpectedUsers],
        MasterClientId = MasterClientId,
    };

    public PlayerData[] PlayersData() => [.. _players.Values.Select(p => p.ToData(Options.PublishUserId))];

    public RoomListing ToListing(GameServerAddress server)
    {
        var listing = RoomListing.FromData(
            new RoomListingData
            {
                Name = Name,
                GameVersion = GameVersion,
                LobbyName = LobbyName,
                LobbyType = LobbyType,
                IsOpen = Options.IsOpen,
                IsVisible = Options.IsVisible,
                MaxPlayers = Options.MaxPlayers,
                ActivePlayers = ActivePlayers.Count(),
                TakenSlots = _players.Count,
                UserIds = [.. _players.Values.Select(p => p.UserId)],
                ExpectedUsers = [.. ExpectedUsers],
                LobbyProperties = Options.LobbyProperties
                    .Distinct(StringComparer.Ordinal)
                    .Where(Properties.ContainsKey)
                    .ToDictionary(k => k, k => Properties[k], StringComparer.Ordinal),
            },
            server);
        listing.Sequence = Sequence;
        return listing;
    }
}

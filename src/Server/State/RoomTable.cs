using Splashmoor.Server.Rooms;

namespace Splashmoor.Server.State;

/// <summary>The rooms a master knows, reserved names included, telling each change to the master's lobbies.</summary>
internal sealed class RoomTable
{
    private readonly Dictionary<string, RoomListing> _rooms = new(StringComparer.Ordinal);

    /// <summary>A room was put (false) or removed (true).</summary>
    public event Action<RoomListing, bool>? Changed;

    public IReadOnlyCollection<RoomListing> All => _rooms.Values;

    public RoomListing? Find(string name) => _rooms.GetValueOrDefault(name);

    public int CountOn(GameServerAddress server) => _rooms.Values.Count(r => r.GameServer == server);

    public void Put(RoomListing listing)
    {
        _rooms[listing.Name] = listing;
        Changed?.Invoke(listing, false);
    }

    public void Remove(string name)
    {
        if (_rooms.Remove(name, out var listing))
        {
            Changed?.Invoke(listing, true);
        }
    }
}

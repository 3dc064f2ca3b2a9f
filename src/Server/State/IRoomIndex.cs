using Splashmoor.Server.Rooms;

namespace Splashmoor.Server.State;

/// <summary>
/// The master's side of the room directory: the rooms to list and matchmake from, the game servers to place new
/// rooms on, and the claims of a place or a name. Answers arrive on the server thread, at once or a little later.
/// </summary>
internal interface IRoomIndex : IDisposable
{
    /// <summary>The rooms as this master knows them; shared by several masters it may trail the directory by a moment.</summary>
    RoomTable Rooms { get; }

    /// <summary>Game servers that are alive and take new rooms.</summary>
    IReadOnlyCollection<GameServerAddress> GameServers { get; }

    IHostedRooms Attach(GameServerAddress server);

    /// <summary>Holds a new room's name on its game server until its creator arrives; the existing room when taken.</summary>
    void Reserve(RoomListing room, Action<ClaimResult, RoomListing?> done);

    /// <summary>
    /// Holds a place in the room for the user until the game server reports the user in it, or the reservation
    /// expires; a user already in the room needs no place.
    /// </summary>
    void Claim(RoomListing room, string userId, Action<ClaimResult> done);

    void Tick(long nowMs);
}

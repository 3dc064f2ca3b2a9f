using Splashmoor.Server.Rooms;
using Splashmoor.Server.State;

namespace Splashmoor.Server.Roles;

/// <summary>
/// One game server's rooms in the directory of the master in the same process, under the game server's own
/// address, known once it listens: each worker has its own, so a room is removed only by the worker that hosts it.
/// </summary>
internal sealed class LocalRegistration(MasterServer master) : IRoomDirectory
{
    private IHostedRooms? _hosted;

    public void Register(GameServerAddress address) => _hosted = master.Register(address);

    public void Publish(RoomListing listing) => _hosted?.Publish(listing);

    public void Remove(string roomName) => _hosted?.Remove(roomName);
}

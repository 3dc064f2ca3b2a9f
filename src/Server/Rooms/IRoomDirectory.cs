namespace Splashmoor.Server.Rooms;

/// <summary>The master's side of a game server's registration: rooms it hosts, as they change.</summary>
internal interface IRoomDirectory
{
    void Publish(RoomListing listing);

    void Remove(string roomName);
}

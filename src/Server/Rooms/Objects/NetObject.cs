namespace Splashmoor.Server.Rooms.Objects;

/// <summary>An object instantiated in a room, known by the id of its first view.</summary>
internal sealed class NetObject
{
    public NetObject(int creator, bool isRoomObject, int[] viewIds)
    {
        Creator = creator;
        IsRoomObject = isRoomObject;
        ViewIds = viewIds;
    }

    /// <summary>The actor who asked for it; a room object's is the master client of that time.</summary>
    public int Creator { get; }

    public bool IsRoomObject { get; }

    public int[] ViewIds { get; }

    public int Id => ViewIds[0];
}

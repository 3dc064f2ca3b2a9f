namespace Splashmoor.Server.Rooms;

/// <summary>A directory on another thread: each change goes there as posted work, in the order made.</summary>
internal sealed class PostedDirectory : IRoomDirectory
{
    private readonly Action<Action> _post;

    public PostedDirectory(IRoomDirectory? target, Action<Action> post)
    {
        Target = target;
        _post = post;
    }

    /// <summary>Set before the game server starts; for this process's own master, once the game server's port is known.</summary>
    public IRoomDirectory? Target { get; set; }

    public void Publish(RoomListing listing) => _post(() => Target!.Publish(listing));

    public void Remove(string roomName) => _post(() => Target!.Remove(roomName));
}

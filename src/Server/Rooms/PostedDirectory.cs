namespace Splashmoor.Server.Rooms;

/// <summary>A directory on another thread: each change goes there as posted work, in the order made.</summary>
internal sealed class PostedDirectory : IRoomDirectory
{
    private readonly IRoomDirectory _directory;
    private readonly Action<Action> _post;

    public PostedDirectory(IRoomDirectory directory, Action<Action> post)
    {
        _directory = directory;
        _post = post;
    }

    public void Publish(RoomListing listing) => _post(() => _directory.Publish(listing));

    public void Remove(string roomName) => _post(() => _directory.Remove(roomName));
}

using Splashmoor.Net;

namespace Splashmoor.Game.Gameplay;

/// <summary>The room gate's view of the multiplayer client's current room.</summary>
public sealed class NetCurrentRoom(NetClient client) : ICurrentRoom
{
    public void SetOpen(bool open)
    {
        if (client.CurrentRoom is { } room)
            room.IsOpen = open;
    }

    public void SetVisible(bool visible)
    {
        if (client.CurrentRoom is { } room)
            room.IsVisible = visible;
    }
}

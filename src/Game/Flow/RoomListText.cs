/*
 * Rebuilds the label's text on every late update from the first room-list proxy found in the
 * world. Nothing is kept between frames, so list changes show without an event.
 */
using System.Globalization;
using System.Text;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Game.Bridge;

namespace Splashmoor.Game.Flow;

/// <summary>Writes the lobby's live room list, as the scene's room-list proxy keeps it, into the label on this object.</summary>
[ContentType]
internal sealed class RoomListText : Component
{
    public const string NoRooms = "No rooms open yet: Quick join opens one.";

    public int maxRows = 8;

    protected override void LateUpdate()
    {
        if (GetComponent<Label>() is not { } label) return;
        var rooms = World.FindComponents<FsmNetRoomListProxy>().FirstOrDefault()?.RoomList.Values
            .Where(r => r.IsVisible).OrderBy(r => r.Name, StringComparer.Ordinal).ToList();
        // Also matches null, which the query yields when the world has no proxy.
        if (rooms is not { Count: > 0 })
        {
            label.Text = NoRooms;
            return;
        }
        var text = new StringBuilder();
        foreach (var room in rooms.Take(maxRows))
        {
            // Closed is tested first, so a closed room with 8/8 players reads "closed", not
            // "full".
            var state = !room.IsOpen ? "closed" : room.PlayerCount >= room.MaxPlayers ? "full" : "open";
            text.AppendLine(CultureInfo.InvariantCulture, $"{room.Name}   {room.PlayerCount}/{room.MaxPlayers}   {state}");
        }
        // Counts visible rooms only: 11 with maxRows 8 give "and 3 more".
        if (rooms.Count > maxRows) text.Append(CultureInfo.InvariantCulture, $"and {rooms.Count - maxRows} more");
        label.Text = text.ToString().TrimEnd();
    }
}

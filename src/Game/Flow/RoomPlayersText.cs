using System.Globalization;
using System.Text;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Net;

namespace Splashmoor.Game.Flow;

/// <summary>Writes the room's players, the master client first, with their ready flags into the label on this object.</summary>
[ContentType]
internal sealed class RoomPlayersText : Component
{
    /// <summary>The player custom property that a rider sets when ready to race.</summary>
    public const string ReadyKey = "ready";

    protected override void LateUpdate()
    {
        if (GetComponent<Label>() is not { } label) return;
        var room = NetClient.Of(World).CurrentRoom;
        if (room is null)
        {
            label.Text = string.Empty;
            return;
        }
        var text = new StringBuilder();
        foreach (var player in room.Players.Values.Where(p => !p.IsInactive).OrderByDescending(p => p.IsMasterClient).ThenBy(p => p.ActorNumber))
        {
            var ready = IsReady(player.CustomProperties) ? "ready" : "not ready";
            var host = player.IsMasterClient ? "  (host)" : string.Empty;
            text.AppendLine(CultureInfo.InvariantCulture, $"{player.NickName}   {ready}{host}");
        }
        label.Text = text.ToString().TrimEnd();
    }

    internal static bool IsReady(PropertyTable properties) => properties.TryGetValue(ReadyKey, out var value) && value is true;
}

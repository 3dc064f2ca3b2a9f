using System.Globalization;
using System.Text;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Game.Race;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Flow;

/// <summary>
/// Writes the race's finishers, fastest first, into the label on this object: the room properties
/// "finish.&lt;actor number&gt;" (a player) or "finish.&lt;name&gt;" (a rival) hold each one's time in seconds.
/// </summary>
[ContentType]
internal sealed class RaceResultsText : Component
{
    public const string FinishKeyPrefix = "finish.";

    /// <summary>The key of a rival's time (by its name) or a player's (by actor number).</summary>
    public static string FinishKey(string? rivalName, int actorNumber) =>
        FinishKeyPrefix + (rivalName ?? actorNumber.ToString(CultureInfo.InvariantCulture));

    protected override void LateUpdate()
    {
        if (GetComponent<Label>() is not { } label) return;
        var room = NetClient.Of(World).CurrentRoom;
        label.Text = room is null ? string.Empty : Describe(room);
    }

    /// <summary>The results table of a room: one line a finisher, by time, ties by name.</summary>
    public static string Describe(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var finishers = room.CustomProperties
            .Where(p => p.Key.StartsWith(FinishKeyPrefix, StringComparison.Ordinal) && p.Value is float or double)
            .Select(p => (Name: NameOf(room, p.Key[FinishKeyPrefix.Length..]), Seconds: Convert.ToSingle(p.Value, CultureInfo.InvariantCulture)))
            .OrderBy(f => f.Seconds).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
        if (finishers.Count == 0) return "Waiting for the first rider to finish...";
        var text = new StringBuilder();
        for (var i = 0; i < finishers.Count; i++)
            text.AppendLine(CultureInfo.InvariantCulture, $"{i + 1}. {finishers[i].Name}   {RaceHud.FormatTime(finishers[i].Seconds)}");
        return text.ToString().TrimEnd();
    }

    private static string NameOf(Room room, string id) =>
        !int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var actor) ? id
        : room.GetPlayer(actor) is { } player ? player.NickName
        : $"Rider #{actor}";
}

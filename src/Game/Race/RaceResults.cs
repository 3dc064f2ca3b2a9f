using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;

namespace Splashmoor.Game.Race;

/// <summary>Writes the player's finished race into a results screen's labels: place, time and best lap.</summary>
[ContentType]
internal sealed class RaceResults : Component
{
    public Label? placeLabel;

    public Label? timeLabel;

    public Label? bestLabel;

    // Written as the screen shows, so its first frame already reads right.
    protected override void OnEnable() => Write();

    protected override void LateUpdate() => Write();

    private void Write()
    {
        if (World.FindWithTag("Player")?.GetComponent<RaceProgress>() is not { Finished: true } rider) return;
        var riders = World.FindComponents<RaceProgress>().Count();
        if (placeLabel.IsAlive()) placeLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{RaceStandings.Ordinal(rider.Place ?? riders)} of {riders}");
        if (timeLabel.IsAlive()) timeLabel.Text = $"Time  {RaceHud.FormatTime(rider.FinishSeconds ?? 0f)}";
        if (bestLabel.IsAlive()) bestLabel.Text = $"Best lap  {RaceHud.FormatTime(rider.BestLapSeconds ?? 0f)}";
    }
}

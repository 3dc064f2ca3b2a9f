/*
 * Refreshes up to three HUD labels from one rider's race in LateUpdate, skipping a label that is
 * unset or no longer alive. The rider is looked up again by tag whenever the held one is gone, and
 * while none is found the labels keep their last text.
 */
using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.UI;

namespace Splashmoor.Game.Craft;

/// <summary>Writes a rider's speed, lap time and checkpoints into the HUD's labels each frame.</summary>
[ContentType]
internal sealed class RaceHud : Component
{
    /// <summary>Whose race to show; when none is set, that of the object tagged "Player".</summary>
    public RaceProgress? rider;

    public Label? speedLabel;

    public Label? timeLabel;

    public Label? checkpointLabel;

    protected override void LateUpdate()
    {
        rider = rider.IsAlive() ? rider : World.FindWithTag("Player")?.GetComponent<RaceProgress>();
        if (rider is null) return;
        if (speedLabel.IsAlive())
        {
            var speed = rider.GetComponent<Rigidbody>() is { } body ? body.Velocity.Length() * 3.6f : 0f;
            speedLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{speed:0} km/h");
        }
        if (timeLabel.IsAlive())
        {
            var best = rider.BestLapSeconds is { } b ? $"   best {FormatTime(b)}" : string.Empty;
            // Laps counts finished laps, so the lap under way is one more.
            timeLabel.Text = $"Lap {rider.Laps + 1}   {FormatTime(rider.LapSeconds)}{best}";
        }
        if (checkpointLabel.IsAlive())
            checkpointLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Checkpoints {rider.CheckpointsPassed}/{rider.CheckpointCount}");
    }

    /// <summary>
    /// Tenths are cut off, not rounded, and minutes run on past 59: 83.47 seconds gives 1:23.4,
    /// 3725 gives 62:05.0, and a negative time gives 0:00.0.
    /// </summary>
    public static string FormatTime(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0f, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalMinutes}:{span.Seconds:00}.{span.Milliseconds / 100}");
    }
}

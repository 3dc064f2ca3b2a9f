/*
 * Turns race state into label text in LateUpdate and keeps none of its own beyond the rider it
 * found. RaceProgress supplies laps, times and notices, RaceCourse the phase and the off-course
 * limit, and RaceStandings the place. Labels are optional, and FormatTime also serves other race
 * code, so a change to it alters their texts too.
 */
using System.Globalization;
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.UI;

namespace Splashmoor.Game.Race;

/// <summary>Writes the player's race into the HUD's labels each frame: speed, place, lap, times, the next gate, notices and the countdown.</summary>
[ContentType]
internal sealed class RaceHud : Component
{
    // A craft going astern faster than this shows the reverse mark.
    private const float ReverseSpeed = 0.5f;
    private const float GoSeconds = 1f;
    private const float WarnOffCourseAfter = 1f;

    /// <summary>Whose race to show; when none is set, that of the object tagged "Player".</summary>
    public RaceProgress? rider;

    public Label? speedLabel;

    public Label? positionLabel;

    public Label? lapLabel;

    public Label? timeLabel;

    public Label? bestLabel;

    public Label? gateLabel;

    public Label? noticeLabel;

    public Label? countdownLabel;

    protected override void LateUpdate()
    {
        // A rider found by tag is kept while it lives; the search runs again only once it is gone.
        rider = rider.IsAlive() ? rider : World.FindWithTag("Player")?.GetComponent<RaceProgress>();
        var course = RaceCourse.Of(World);
        // Written before the rider check, so the countdown shows even when no rider exists.
        if (countdownLabel.IsAlive()) countdownLabel.Text = Countdown(course);
        if (rider is null) return;
        Set(speedLabel, Speed(rider));
        Set(positionLabel, string.Create(CultureInfo.InvariantCulture, $"Pos {RaceStandings.PlaceOf(rider)}/{World.FindComponents<RaceProgress>().Count()}"));
        // Laps counts finished laps, so the one under way is one more; the minimum keeps a
        // finished three-lap race at 3/3 instead of 4/3.
        Set(lapLabel, string.Create(CultureInfo.InvariantCulture, $"Lap {Math.Min(rider.Laps + 1, rider.LapCount)}/{rider.LapCount}"));
        Set(timeLabel, $"Time {FormatTime(rider.RaceSeconds)}");
        Set(bestLabel, rider.BestLapSeconds is { } best ? $"Best lap {FormatTime(best)}" : string.Empty);
        Set(gateLabel, rider.Finished ? "Finished" : $"Next: {rider.NextGateName}");
        Set(noticeLabel, Notice(rider, course));
    }

    /// <summary>
    /// Tenths are cut, not rounded, and minutes run past 59: 83.47 gives 1:23.4 and 3661 gives
    /// 61:01.0. Negative input reads 0:00.0.
    /// </summary>
    public static string FormatTime(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0f, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalMinutes}:{span.Seconds:00}.{span.Milliseconds / 100}");
    }

    private static string Speed(RaceProgress rider)
    {
        if (rider.GetComponent<Rigidbody>() is not { } body) return "0 km/h";
        // Velocity along the bow is negative when going astern; it only decides the mark, while
        // the number is the full speed, so 10 m/s reads 36 either way.
        var along = Vector3.Dot(body.Velocity, rider.Transform.Forward);
        var kmh = body.Velocity.Length() * 3.6f;
        return along < -ReverseSpeed
            ? string.Create(CultureInfo.InvariantCulture, $"R  {kmh:0} km/h")
            : string.Create(CultureInfo.InvariantCulture, $"{kmh:0} km/h");
    }

    private static string Countdown(RaceCourse? course)
    {
        if (course is null || course.Phase == RacePhase.Waiting) return string.Empty;
        // Rounding up shows 3 for 2.1 seconds left, so 1 stays up until the go.
        if (course.Phase == RacePhase.Countdown) return ((int)MathF.Ceiling(course.CountdownLeft)).ToString(CultureInfo.InvariantCulture);
        return course.RaceSeconds < GoSeconds ? "GO!" : string.Empty;
    }

    private static string Notice(RaceProgress rider, RaceCourse? course)
    {
        // The rider's own notice hides the off-course warning while it lasts.
        if (rider.Notice.Length > 0) return rider.Notice;
        if (course is null || rider.OffCourseSeconds < WarnOffCourseAfter) return string.Empty;
        // With a limit of 4 seconds the warning starts at 3, one second after leaving the course;
        // a limit of one second or less leaves no time for it.
        var left = (int)MathF.Ceiling(course.offCourseSeconds - rider.OffCourseSeconds);
        return string.Create(CultureInfo.InvariantCulture, $"Off course! Back to the course in {left}");
    }

    private static void Set(Label? label, string text)
    {
        if (label.IsAlive()) label.Text = text;
    }
}

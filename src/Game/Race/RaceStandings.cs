using System.Globalization;
using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Race;

/// <summary>The order of the riders in a race: the finished by their time, then the rest by how far round they are.</summary>
internal static class RaceStandings
{
    public static IReadOnlyList<RaceProgress> Rank(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return [.. world.FindComponents<RaceProgress>()
            .OrderByDescending(r => r.Finished)
            .ThenBy(r => r.Finished ? r.Place ?? int.MaxValue : 0)
            .ThenByDescending(r => r.Laps)
            .ThenByDescending(r => r.NextGate)
            .ThenBy(r => Vector3.DistanceSquared(r.Transform.Position, r.NextPoint))];
    }

    /// <summary>The rider's place now, from 1.</summary>
    public static int PlaceOf(RaceProgress rider)
    {
        ArgumentNullException.ThrowIfNull(rider);
        if (rider.Place is { } place) return place;
        var ranked = Rank(rider.World);
        for (var i = 0; i < ranked.Count; i++)
            if (ReferenceEquals(ranked[i], rider)) return i + 1;
        return ranked.Count + 1;
    }

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "21st".</summary>
    public static string Ordinal(int place)
    {
        var suffix = (place % 100) is 11 or 12 or 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}

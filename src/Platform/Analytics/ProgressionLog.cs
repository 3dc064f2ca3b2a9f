/*
 * Writes progression events to the progression_events table and reads them back. Progression
 * inserts one row per call, but only after Initialize; before that it logs a warning and drops the
 * event. Both Recent methods share Read, one on the service's own database and the other on one it
 * opens for the call, and neither needs Initialize.
 */
using Microsoft.Data.Sqlite;
using Splashmoor.Engine.Logging;
using Splashmoor.Platform.Storage;

namespace Splashmoor.Platform.Analytics;

/// <summary>The desktop analytics: progression events appended to the database with the time they happened.</summary>
public sealed class ProgressionLog : IAnalyticsService
{
    private readonly PlatformDatabase _database;
    private readonly TimeProvider _clock;
    private readonly EngineLog _log;

    internal ProgressionLog(PlatformDatabase database, TimeProvider clock, EngineLog log)
    {
        _database = database;
        _clock = clock;
        _log = log;
    }

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Progression(ProgressionStatus status, string name1, string? name2 = null, string? name3 = null)
    {
        if (!IsInitialized)
        {
            _log.Warning($"Analytics: not initialised; the {status} event \"{name1}\" is dropped.");
            return;
        }
        // A database error is logged and the event is lost, so the caller is not interrupted by
        // it.
        try
        {
            // The time is stored as Unix milliseconds and the status by its name, the forms that
            // Read parses back.
            _database.Execute(
                "INSERT INTO progression_events (time_utc, status, name1, name2, name3) VALUES ($time, $status, $name1, $name2, $name3)",
                ("$time", _clock.GetUtcNow().ToUnixTimeMilliseconds()), ("$status", status.ToString()),
                ("$name1", name1 ?? string.Empty), ("$name2", name2), ("$name3", name3));
        }
        catch (SqliteException e)
        {
            _log.Error($"Analytics: the {status} event \"{name1}\" could not be recorded: {e.Message}");
        }
    }

    /// <summary>The latest events, the newest first.</summary>
    public IReadOnlyList<ProgressionEvent> Recent(int count) => Read(_database, count);

    /// <summary>The latest events in the database of <paramref name="dataFolder"/>, with no game running.</summary>
    public static IReadOnlyList<ProgressionEvent> Recent(string dataFolder, int count)
    {
        // This database is opened for the one call and closed on return; Read fills its list
        // before that.
        using var database = PlatformDatabase.Open(dataFolder);
        return Read(database, count);
    }

    private static List<ProgressionEvent> Read(PlatformDatabase database, int count)
    {
        // SQLite takes a negative LIMIT as no limit, so a negative count is refused here; 0 gives
        // an empty list.
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Sorting by id rather than by time keeps the order steady when the clock is set back.
        using var command = database.Command(
            "SELECT time_utc, status, name1, name2, name3 FROM progression_events ORDER BY id DESC LIMIT $count", ("$count", count));
        using var reader = command.ExecuteReader();
        var events = new List<ProgressionEvent>();
        while (reader.Read())
        {
            var names = new List<string> { reader.GetString(2) };
            // Names end at the first null column, so an event recorded with one name comes back
            // with one.
            for (var column = 3; column <= 4 && !reader.IsDBNull(column); column++)
                names.Add(reader.GetString(column));
            // A stored status that does not parse reads as Undefined instead of failing the whole
            // list.
            var status = Enum.TryParse<ProgressionStatus>(reader.GetString(1), out var s) ? s : ProgressionStatus.Undefined;
            events.Add(new ProgressionEvent(DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0)), status, names));
        }
        return events;
    }
}

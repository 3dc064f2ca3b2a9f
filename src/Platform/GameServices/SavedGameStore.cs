/*
 * Keeps each saved game as one or two rows keyed by name and slot, and uses revision numbers to
 * detect a commit made from an out-of-date open. Open creates the first row if needed and settles
 * a waiting conflict; Commit compares revisions to choose the slot it writes. Both look up the
 * current rows through Versions, which throws when there are none, so a name must have been opened
 * before it is committed.
 */
using Microsoft.Data.Sqlite;
using Splashmoor.Platform.Storage;

namespace Splashmoor.Platform.GameServices;

/// <summary>
/// Saved games in the database: slot 0 is a game's version, slot 1 a conflicting version that a commit
/// on an out-of-date open left; the next open settles the two by the strategy it asks for.
/// Every change is one transaction, so a process killed half-way leaves the previous version whole.
/// </summary>
internal sealed class SavedGameStore(PlatformDatabase database, TimeProvider clock)
{
    public SavedGameMetadata Open(string name, ConflictResolutionStrategy strategy)
    {
        using var transaction = database.Connection.BeginTransaction();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // OR IGNORE leaves an existing game untouched; a new one starts empty at revision 0, so
        // its first commit matches and writes revision 1.
        database.Execute(
            "INSERT OR IGNORE INTO saved_games (name, slot, data, description, played_ms, revision, modified_utc) VALUES ($name, 0, X'', '', 0, 0, $now)",
            ("$name", name), ("$now", now));
        var versions = Versions(name);
        if (versions.Count > 1)
        {
            var head = versions[0];
            var other = versions[1];
            // By playtime, 5000 ms in slot 1 beats 4000 ms in slot 0 whatever their dates. At
            // equal playtime, or under the other strategy, the later date wins, and equal dates go
            // to slot 1.
            var keepOther = strategy == ConflictResolutionStrategy.UseLongestPlaytime
                ? other.Played > head.Played || (other.Played == head.Played && other.Modified >= head.Modified)
                : other.Modified >= head.Modified;
            // Slot 0 is deleted first because name and slot are unique together, so moving slot 1
            // down would collide with it.
            if (keepOther)
                database.Execute("DELETE FROM saved_games WHERE name = $name AND slot = 0; UPDATE saved_games SET slot = 0 WHERE name = $name AND slot = 1", ("$name", name));
            else
                database.Execute("DELETE FROM saved_games WHERE name = $name AND slot = 1", ("$name", name));
            // Settled: a new revision, so opens made before the settlement see they are out of date.
            database.Execute("UPDATE saved_games SET revision = $revision WHERE name = $name",
                ("$name", name), ("$revision", Math.Max(head.Revision, other.Revision) + 1));
            // Read again so the returned metadata carries the new revision, which the next commit
            // is compared with.
            versions = Versions(name);
        }
        transaction.Commit();
        return versions[0].ToMetadata(name, isOpen: true);
    }

    /// <summary>
    /// Reads slot 0 only, so a waiting conflict does not show; a missing row gives an empty array.
    /// </summary>
    public byte[] Read(string name) =>
        (byte[]?)database.Scalar("SELECT data FROM saved_games WHERE name = $name AND slot = 0", ("$name", name)) ?? [];

    public SavedGameMetadata Commit(SavedGameMetadata opened, SavedGameMetadataUpdate update, byte[] data)
    {
        using var transaction = database.Connection.BeginTransaction();
        var head = Versions(opened.Name)[0];
        // A null field in the update keeps slot 0's value, even when the commit lands in slot 1.
        var description = update.Description ?? head.Description;
        var played = update.PlayedTime is { } time ? (long)time.TotalMilliseconds : head.Played;
        // A commit opened at revision 3 while slot 0 is at 4 goes to slot 1 as revision 5 and
        // leaves slot 0 alone. Another out-of-date commit overwrites slot 1.
        var slot = head.Revision == opened.Revision ? 0 : 1;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        database.Execute(
            """
            INSERT INTO saved_games (name, slot, data, description, played_ms, revision, modified_utc)
            VALUES ($name, $slot, $data, $description, $played, $revision, $now)
            ON CONFLICT (name, slot) DO UPDATE SET data = excluded.data, description = excluded.description,
                played_ms = excluded.played_ms, revision = excluded.revision, modified_utc = excluded.modified_utc
            """,
            ("$name", opened.Name), ("$slot", slot), ("$data", data), ("$description", description),
            ("$played", played), ("$revision", head.Revision + 1), ("$now", now));
        transaction.Commit();
        return new Version(head.Revision + 1, description, played, now).ToMetadata(opened.Name, isOpen: false);
    }

    /// <summary>
    /// Callers index the list by position, so the ordering by slot must stay.
    /// </summary>
    private List<Version> Versions(string name)
    {
        using var command = database.Command(
            "SELECT revision, description, played_ms, modified_utc FROM saved_games WHERE name = $name ORDER BY slot", ("$name", name));
        using var reader = command.ExecuteReader();
        var versions = new List<Version>();
        while (reader.Read())
            versions.Add(new Version(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        // Thrown as a SqliteException so that SavedGamesClient.Run reports it as InternalError.
        if (versions.Count == 0)
            throw new SqliteException($"The saved game \"{name}\" has no version.", 0);
        return versions;
    }

    private sealed record Version(long Revision, string Description, long Played, long Modified)
    {
        public SavedGameMetadata ToMetadata(string name, bool isOpen) =>
            new(name, Revision, Description, TimeSpan.FromMilliseconds(Played), DateTimeOffset.FromUnixTimeMilliseconds(Modified), isOpen);
    }
}

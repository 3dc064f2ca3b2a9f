/*
 * Brings a SQLite database up to the schema this program expects. Apply reads the version stored
 * in the file's user_version, refuses a file newer than the step list, and otherwise runs the
 * missing steps in order. Each step commits together with its new version number, so an
 * interrupted upgrade resumes at the first step that did not commit. PlatformDatabase.Open calls
 * it before it hands out the connection.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Splashmoor.Platform.Storage;

/// <summary>The schema, as the steps that build it; version N is the database after the first N steps.</summary>
internal static class Migrations
{
    /// <summary>
    /// The index is the version a step starts from: Steps[0] takes a database from 0 to 1.
    /// Databases skip the steps they have passed, so a schema change goes in as a new last element;
    /// an edit to an old one would not reach them.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE profile (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            user_name TEXT NOT NULL,
            created_utc TEXT NOT NULL);
        CREATE TABLE saved_games (
            name TEXT NOT NULL,
            slot INTEGER NOT NULL CHECK (slot IN (0, 1)),
            data BLOB NOT NULL,
            description TEXT NOT NULL,
            played_ms INTEGER NOT NULL,
            revision INTEGER NOT NULL,
            modified_utc TEXT NOT NULL,
            PRIMARY KEY (name, slot));
        CREATE TABLE notification_channels (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            description TEXT NOT NULL,
            importance INTEGER NOT NULL);
        CREATE TABLE notifications (
            id INTEGER PRIMARY KEY,
            channel TEXT NOT NULL REFERENCES notification_channels (id),
            title TEXT,
            body TEXT,
            small_icon TEXT,
            large_icon TEXT,
            fire_utc INTEGER NOT NULL,
            delivered_utc INTEGER);
        CREATE TABLE progression_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time_utc INTEGER NOT NULL,
            status TEXT NOT NULL,
            name1 TEXT NOT NULL,
            name2 TEXT,
            name3 TEXT);
        """,
    ];

    public static int Latest => Steps.Length;

    public static void Apply(SqliteConnection connection, string path)
    {
        var version = CurrentVersion(connection);
        if (version > Latest)
            throw new InvalidDataException($"The database {path} has schema version {version}, newer than this program's {Latest}; it was written by a later version of the game.");
        for (; version < Latest; version++)
        {
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Steps[version] + string.Create(CultureInfo.InvariantCulture, $"; PRAGMA user_version = {version + 1};");
            command.ExecuteNonQuery();
            transaction.Commit();
        }
    }

    /// <summary>
    /// SQLite reports 0 when user_version was never set, so a new file runs all the steps.
    /// </summary>
    private static int CurrentVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}

using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Splashmoor.Platform.Storage;

/// <summary>
/// The one database of the desktop services, in the user's data folder: opened once, in WAL mode,
/// brought to the program's schema by numbered migrations, each in its own transaction.
/// </summary>
internal sealed class PlatformDatabase : IDisposable
{
    public const string FileName = "splashmoor.db";

    private PlatformDatabase(SqliteConnection connection, string path)
    {
        Connection = connection;
        Path = path;
    }

    public SqliteConnection Connection { get; }

    public string Path { get; }

    public static PlatformDatabase Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        // Unpooled, so closing really releases the file and a test can remove its folder.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            // SQLite ignores a foreign_keys change inside a transaction, so this runs before the
            // migrations open theirs. That setting and busy_timeout last only as long as the
            // connection, so each open repeats them.
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;");
            Migrations.Apply(connection, path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new PlatformDatabase(connection, path);
    }

    public int SchemaVersion => Convert.ToInt32(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller disposes the returned command. A null value is bound as DBNull, which is how
    /// ADO.NET passes an SQL NULL.
    /// </summary>
    public SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means either no row or an SQL NULL; the caller cannot tell which.
    /// </summary>
    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose() => Connection.Dispose();
}

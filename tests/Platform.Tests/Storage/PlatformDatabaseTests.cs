/*
 * Opens the platform database in temporary folders and checks the state of a new one, that rows
 * outlive a close, and that a later schema version is refused. Each test closes its first use of
 * the file before opening it again, so the later checks rest on what reached the disk.
 */
using Microsoft.Data.Sqlite;
using Splashmoor.Engine.Core;
using Splashmoor.Platform.Storage;
using Splashmoor.Platform.Tests.Support;

namespace Splashmoor.Platform.Tests.Storage;

public sealed class PlatformDatabaseTests
{
    [Fact]
    public void Install_FreshFolder_CreatesTheDatabaseThereAtTheLatestSchemaInWalMode()
    {
        using var folder = new TempFolder();
        // Neither level exists yet, so the install has to create the whole path.
        var data = Path.Combine(folder.Path, "nested", "data");
        using (var world = new PlatformWorld(data))
        {
            Assert.Equal(Path.Combine(data, PlatformDatabase.FileName), world.Services.DatabasePath);
            Assert.True(File.Exists(world.Services.DatabasePath));
        }
        using var database = PlatformDatabase.Open(data);
        Assert.Equal(Migrations.Latest, database.SchemaVersion);
        Assert.Equal("wal", database.Scalar("PRAGMA journal_mode"));
    }

    [Fact]
    public void Open_SecondTime_KeepsWhatTheFirstStored()
    {
        using var folder = new TempFolder();
        using (var database = PlatformDatabase.Open(folder.Path))
            database.Execute("INSERT INTO notification_channels VALUES ('c', 'C', 'd', 3)");
        // Opening again must leave the existing tables and rows as they are.
        using (var database = PlatformDatabase.Open(folder.Path))
            Assert.Equal("C", database.Scalar("SELECT name FROM notification_channels WHERE id = 'c'"));
    }

    [Fact]
    public void Open_DatabaseOfALaterVersion_RefusesWithTheVersions()
    {
        using var folder = new TempFolder();
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep it open.
        using (var connection = new SqliteConnection($"Data Source={folder.File(PlatformDatabase.FileName)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The version number is all that is set, so the refusal must come before any table is
            // needed.
            command.CommandText = "PRAGMA user_version = 99";
            command.ExecuteNonQuery();
        }
        using var world = new World();
        var e = Assert.Throws<InvalidDataException>(() => PlatformServices.Install(world, new PlatformOptions { DataFolder = folder.Path }));
        Assert.Contains("schema version 99", e.Message, StringComparison.Ordinal);
    }
}

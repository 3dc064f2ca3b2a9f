/*
 * Kills a child process over and over while it commits saved games, and checks that the store
 * still holds a whole record. RunAndKill starts CommitChild, counts the commits it reports and
 * kills it; ReadRecord then opens the same folder through the normal client. All runs share one
 * folder, so each child starts on what the last kill left behind. At the end SQLite checks the
 * database file itself.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Splashmoor.Platform.GameServices;
using Splashmoor.Platform.Tests.Support;

namespace Splashmoor.Platform.Tests.GameServices;

public sealed class KillDuringCommitTests
{
    private const int Kills = 12;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    [Fact]
    public void Commit_ProcessKilledWhileCommitting_PreviousOrNewRecordIsWhole()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the same kill counts in each run of the test; where in a commit
        // the kill lands still varies.
        var random = new Random(1216);
        for (var kill = 0; kill < Kills; kill++)
        {
            // Killed as it reports its 1st to 3rd commit done, when the next one is already under way.
            var first = kill * 1000 + 1;
            var committed = RunAndKill(folder.Path, first, random.Next(1, 4));
            var kept = ReadRecord(folder.Path);
            // With first 2001 and a kill at the third report, committed is 2003. The store may
            // hold 2003 or a later record the child got done, but not one from an earlier run, nor
            // 3001 or above.
            Assert.True(kept >= committed && kept < first + 1000, $"Run {kill + 1} had committed record {committed}; the store holds {kept}.");
        }
        // Without pooling, disposing the connection really closes the file, so the folder can be
        // removed.
        using var connection = new SqliteConnection($"Data Source={folder.File("splashmoor.db")};Pooling=False");
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", check.ExecuteScalar());
    }

    /// <summary>The last record the child reported committed before it was killed.</summary>
    private static int RunAndKill(string folder, int first, int killAt)
    {
        // Runs the assembly that holds CommitChild as a program of its own, since a kill has to
        // end a whole process.
        var start = new ProcessStartInfo("dotnet", ["exec", typeof(CommitChild).Assembly.Location, CommitChild.Verb, folder, first.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the child.");
        // The error output is read and thrown away; left unread, a full pipe would block the
        // child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        var started = 0;
        try
        {
            while (started < killAt)
            {
                var line = child.StandardOutput.ReadLineAsync();
                // The limit covers the whole run, not each line: after 10 s, 20 s are left.
                Assert.True(line.Wait(Limit - clock.Elapsed), $"The child reported no commit within {Limit.TotalSeconds} s.");
                // A null line means that the child's output ended before the kill.
                Assert.NotNull(line.Result);
                if (line.Result.StartsWith("committed ", StringComparison.Ordinal)) started++;
            }
        }
        finally
        {
            // In a finally, so a failed assertion leaves no child running. The wait makes sure it
            // is gone before the store is opened again.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        return first + killAt - 1;
    }

    private static int ReadRecord(string folder)
    {
        using var world = new PlatformWorld(folder);
        world.SignIn();
        var savedGames = world.Services.GameServices.SavedGames;
        SavedGameMetadata? opened = null;
        savedGames.OpenWithAutomaticConflictResolution(CommitChild.SaveName, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (_, m) => opened = m);
        world.StepUntil(() => opened is not null);
        byte[]? data = null;
        savedGames.ReadBinaryData(opened!, (_, d) => data = d);
        world.StepUntil(() => data is not null);
        // No data counts as record 0, which is below any first number and so fails the caller's
        // check.
        return data!.Length == 0 ? 0 : CommitChild.Check(data);
    }
}

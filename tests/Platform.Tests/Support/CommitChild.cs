using System.Globalization;
using System.Text;
using Splashmoor.Engine.Core;
using Splashmoor.Platform.GameServices;

namespace Splashmoor.Platform.Tests.Support;

/// <summary>
/// The test assembly run as a program: <c>commit-child FOLDER FIRST</c> commits records numbered from FIRST to one saved game
/// back to back, saying "committed N" after each, until it is killed.
/// </summary>
public static class CommitChild
{
    public const string Verb = "commit-child";
    public const string SaveName = "savegames";
    public const int Filler = 2 * 1024 * 1024 - 16;

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Verb || !int.TryParse(args[2], CultureInfo.InvariantCulture, out var first))
        {
            Console.Error.WriteLine($"usage: {Verb} FOLDER FIRST");
            return 2;
        }
        using var world = new World();
        var services = PlatformServices.Install(world, new PlatformOptions { DataFolder = args[1], CompletionFrames = 1 });
        services.GameServices.Activate();
        services.GameServices.Authenticate(_ => { });
        StepUntil(world, () => services.GameServices.IsAuthenticated);
        var savedGames = services.GameServices.SavedGames;
        for (var n = first; ; n++)
        {
            SavedGameMetadata? opened = null;
            savedGames.OpenWithAutomaticConflictResolution(SaveName, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (_, m) => opened = m);
            StepUntil(world, () => opened is not null);
            var done = false;
            savedGames.CommitUpdate(opened!, SavedGameMetadataUpdate.Empty, Record(n), (_, _) => done = true);
            StepUntil(world, () => done);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"committed {n}"));
            Console.Out.Flush();
        }
    }

    /// <summary>Record n: its number, a colon, and one letter repeated, so a torn record shows.</summary>
    public static byte[] Record(int n) =>
        Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{n}:") + new string((char)('a' + n % 26), Filler));

    /// <summary>The number of a whole record; fails on a torn one.</summary>
    public static int Check(byte[] data)
    {
        var text = Encoding.UTF8.GetString(data);
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        Assert.True(colon > 0, "The record has no number.");
        var n = int.Parse(text.AsSpan(0, colon), CultureInfo.InvariantCulture);
        Assert.Equal(Record(n), data);
        return n;
    }

    private static void StepUntil(World world, Func<bool> condition)
    {
        while (!condition())
            world.Step(1f / 60f);
    }
}

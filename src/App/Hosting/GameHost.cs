using Splashmoor.App.Cli;
using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Game.Flow;
using Splashmoor.Game.Gameplay;
using Splashmoor.Net;
using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Hosting;

/// <summary>Makes a world of the program: the player's preferences, the log on the terminal, the content's scenes, the multiplayer client.</summary>
internal static class GameHost
{
    /// <param name="online">Where the world goes when the player rides online; none leaves the client's defaults.</param>
    /// <param name="rider">Who rides in the world; none: the first window's rider.</param>
    public static World CreateWorld(AppSettings settings, string? preferencesPath, IOnlineHost? online = null, bool logToTerminal = true, RiderProfile? rider = null)
    {
        var world = new World(new WorldOptions { PreferencesPath = preferencesPath });
        if (logToTerminal) world.Log.AddSink(new TerminalLogSink(Console.Out));
        try
        {
            var client = new NetClient(new NetSettings { AppId = settings.Server.AppId });
            world.AddSystem(client);
            world.Services.Set<ICurrentRoom>(new NetCurrentRoom(client));
            if (online is not null) world.Services.Set(online);
            if (rider is not null) world.Services.Set(rider);
            GameContent.Install(world, settings);
        }
        catch
        {
            world.Dispose();
            throw;
        }
        return world;
    }

    /// <summary>Loads <paramref name="scene"/>, or the configured start scene, or the first of the build.</summary>
    public static void LoadStartScene(World world, AppSettings settings, string? scene = null)
    {
        var build = world.Scenes.BuildOrder;
        if (scene is not null)
        {
            if (!build.Contains(scene))
                throw new UsageException(NotInBuild("--scene", scene, build));
            world.Scenes.Load(scene);
        }
        else if (settings.Game.StartScene is { } start)
        {
            RequireStartScene(build, start);
            world.Scenes.Load(start);
        }
        else if (build.Count > 0)
        {
            world.Scenes.Load(0);
        }
    }

    /// <exception cref="InvalidSettingsException">The configured start scene is not in <paramref name="buildOrder"/>.</exception>
    public static void RequireStartScene(IReadOnlyList<string> buildOrder, string start)
    {
        if (!buildOrder.Contains(start))
            throw new InvalidSettingsException(NotInBuild("Game:StartScene", start, buildOrder));
    }

    private static string NotInBuild(string key, string name, IReadOnlyList<string> buildOrder) =>
        $"{key} names \"{name}\", which is not a scene of the build ({string.Join(", ", buildOrder)}).";
}

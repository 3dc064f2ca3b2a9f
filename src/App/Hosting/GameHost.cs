using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;

namespace Splashmoor.App.Hosting;

/// <summary>Makes the program's one world: the player's preferences, the log on the terminal, the content's scenes.</summary>
internal static class GameHost
{
    public static World CreateWorld(AppSettings settings, string? preferencesPath)
    {
        var world = new World(new WorldOptions { PreferencesPath = preferencesPath });
        world.Log.AddSink(new TerminalLogSink(Console.Out));
        try
        {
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
        var name = scene ?? settings.Game.StartScene;
        if (name is not null)
        {
            if (!world.Scenes.Contains(name))
                throw new InvalidOperationException($"No scene named \"{name}\" is in the build ({string.Join(", ", world.Scenes.BuildOrder)}).");
            world.Scenes.Load(name);
        }
        else if (world.Scenes.BuildOrder.Count > 0)
        {
            world.Scenes.Load(0);
        }
    }
}

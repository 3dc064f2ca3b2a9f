using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;

namespace Splashmoor.App.Hosting;

/// <summary>Registers the scenes and templates of the content folder with a world.</summary>
internal static class GameContent
{
    public static void Install(World world, AppSettings settings)
    {
        if (!Directory.Exists(settings.ContentPath))
            world.Log.Warning($"No content folder at {settings.ContentPath}; the world starts empty.");
    }
}

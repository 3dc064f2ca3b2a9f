using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Content;
using Splashmoor.Game;
using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Hosting;

/// <summary>The game's content: its scenes and templates registered with a world.</summary>
internal static class GameContent
{
    /// <summary>Registers every scene and template; content with any error installs nothing and fails with all its messages.</summary>
    public static void Install(World world, AppSettings settings)
    {
        var root = settings.ContentPath;
        if (!Directory.Exists(root))
            throw new InvalidSettingsException($"Game:ContentDirectory: no content folder at {root}.");
        var content = ContentSet.Load(root, GameContentTypes.Create());
        if (content.Errors.Count > 0)
            throw new InvalidDataException($"The content at {root} has errors:{Environment.NewLine}  {string.Join(Environment.NewLine + "  ", content.Errors)}");
        content.Install(world);
    }
}

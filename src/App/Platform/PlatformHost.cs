/*
 * Turns the app settings into the options of the desktop services and installs those services in a
 * world, restating the expected failures to open their data as one error that names the folder.
 */
using Microsoft.Data.Sqlite;
using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;
using Splashmoor.Platform;

namespace Splashmoor.App.Platform;

/// <summary>Gives a world of the program the desktop services, as the settings configure them.</summary>
internal static class PlatformHost
{
    public static PlatformServices Install(World world, AppSettings settings, string? dataFolder = null)
    {
        // Built before the try because the handler names the resolved data folder; a failure while
        // building the options therefore passes through unwrapped.
        var options = Options(settings, dataFolder);
        try
        {
            return PlatformServices.Install(world, options, new RaylibClipboard());
        }
        catch (Exception e) when (e is InvalidDataException or SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"The game's data in {options.DataFolder} cannot be opened: {e.Message}", e);
        }
    }

    public static PlatformOptions Options(AppSettings settings, string? dataFolder = null)
    {
        var platform = settings.Platform;
        // A relative ad folder is taken from the content folder, but a relative update feed from
        // the process's current directory. An empty feed or one with "://" is kept as written,
        // since GetFullPath would reject the first and mangle the second.
        return new PlatformOptions
        {
            DataFolder = dataFolder ?? platform.DataPath,
            PlayerName = platform.PlayerName,
            SignInOnFirstUse = platform.SignInOnFirstUse,
            BannerUnit = platform.BannerUnit,
            InterstitialUnit = platform.InterstitialUnit,
            InterstitialHubUnit = platform.InterstitialHubUnit,
            AdKeyword = platform.AdKeyword,
            AdFolder = Path.GetFullPath(platform.AdDirectory, settings.ContentPath),
            UpdateFeed = platform.UpdateFeed.Length == 0 || platform.UpdateFeed.Contains("://", StringComparison.Ordinal)
                ? platform.UpdateFeed : Path.GetFullPath(platform.UpdateFeed),
            AppVersion = typeof(PlatformHost).Assembly.GetName().Version ?? new Version(1, 0, 0),
            StoreLink = platform.StoreLink,
        };
    }
}

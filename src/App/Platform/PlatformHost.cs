using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;
using Splashmoor.Platform;

namespace Splashmoor.App.Platform;

/// <summary>Gives a world of the program the desktop services, as the settings configure them.</summary>
internal static class PlatformHost
{
    public static PlatformServices Install(World world, AppSettings settings, string? dataFolder = null) =>
        PlatformServices.Install(world, Options(settings, dataFolder), new RaylibClipboard());

    public static PlatformOptions Options(AppSettings settings, string? dataFolder = null)
    {
        var platform = settings.Platform;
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

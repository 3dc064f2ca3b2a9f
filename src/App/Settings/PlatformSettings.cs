using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Settings;

/// <summary>The desktop stand-ins of the phone services, from the "Platform" section of the settings.</summary>
public sealed class PlatformSettings
{
    private const int MaxName = 32;

    /// <summary>The folder of the services' database and shared files; empty is the user's own data folder.</summary>
    public string DataFolder { get; set; } = string.Empty;

    /// <summary>The name of the local profile that the first sign-in makes.</summary>
    public string PlayerName { get; set; } = "Player";

    /// <summary>Off, sign-in with no profile yet is declined.</summary>
    public bool SignInOnFirstUse { get; set; } = true;

    public string BannerUnit { get; set; } = "splashmoor-banner";

    public string InterstitialUnit { get; set; } = "splashmoor-interstitial";

    public string InterstitialHubUnit { get; set; } = "splashmoor-interstitial-hub";

    /// <summary>The keyword of every ad request.</summary>
    public string AdKeyword { get; set; } = "watercraft";

    /// <summary>The house ads' folder, relative to the content folder unless rooted.</summary>
    public string AdDirectory { get; set; } = "ads";

    /// <summary>The update feed: a JSON file path or an http(s) address; empty checks nothing.</summary>
    public string UpdateFeed { get; set; } = string.Empty;

    /// <summary>The game's store page, in the default share message.</summary>
    public string StoreLink { get; set; } = "https://splashmoor.example/store";

    /// <summary>The data folder as a full path.</summary>
    public string DataPath => string.IsNullOrWhiteSpace(DataFolder)
        ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Splashmoor")
        : Path.GetFullPath(DataFolder);

    /// <summary>Throws, naming the setting, on the first value that cannot serve.</summary>
    public void Validate()
    {
        if (PlayerName.Trim().Length == 0 || PlayerName.Length > MaxName || PlayerName.Any(char.IsControl))
            throw new InvalidSettingsException($"Platform:PlayerName must be 1 to {MaxName} printable characters, not \"{PlayerName}\".");
        foreach (var (name, value) in new[] { ("BannerUnit", BannerUnit), ("InterstitialUnit", InterstitialUnit), ("InterstitialHubUnit", InterstitialHubUnit), ("AdKeyword", AdKeyword) })
        {
            if (string.IsNullOrWhiteSpace(value) || value.Any(char.IsControl))
                throw new InvalidSettingsException($"Platform:{name} must be a printable text, not \"{value}\".");
        }
        if (new[] { BannerUnit, InterstitialUnit, InterstitialHubUnit }.Distinct(StringComparer.Ordinal).Count() < 3)
            throw new InvalidSettingsException("Platform:BannerUnit, Platform:InterstitialUnit and Platform:InterstitialHubUnit must be three different units.");
        if (!IsWebAddress(StoreLink))
            throw new InvalidSettingsException($"Platform:StoreLink must be an http(s) address, not \"{StoreLink}\".");
        if (UpdateFeed.Contains("://", StringComparison.Ordinal) && !IsWebAddress(UpdateFeed))
            throw new InvalidSettingsException($"Platform:UpdateFeed must be a file path or an http(s) address, not \"{UpdateFeed}\".");
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

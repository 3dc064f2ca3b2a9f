namespace Splashmoor.Platform;

/// <summary>What a deployment configures for the desktop services.</summary>
public sealed class PlatformOptions
{
    /// <summary>The folder of the database and of shared files.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The user name of the local profile that first sign-in creates.</summary>
    public string PlayerName { get; init; } = "Player";

    /// <summary>Off, a sign-in with no profile yet is cancelled, as a player who declines the sign-in dialog.</summary>
    public bool SignInOnFirstUse { get; init; } = true;

    public string BannerUnit { get; init; } = "splashmoor-banner";

    public string InterstitialUnit { get; init; } = "splashmoor-interstitial";

    public string InterstitialHubUnit { get; init; } = "splashmoor-interstitial-hub";

    /// <summary>The one keyword of every ad request.</summary>
    public string AdKeyword { get; init; } = "watercraft";

    /// <summary>The folder of the house ads: ads.json and the images it names; none serves no ads.</summary>
    public string? AdFolder { get; init; }

    /// <summary>A JSON file path or an http(s) address of the update feed; empty checks nothing.</summary>
    public string UpdateFeed { get; init; } = string.Empty;

    /// <summary>The version of the running game, which the feed's version is compared with.</summary>
    public Version AppVersion { get; init; } = new(1, 0, 0);

    /// <summary>The game's store page, inside the default share message.</summary>
    public string StoreLink { get; init; } = "https://splashmoor.example/store";

    /// <summary>Frames between a request and its completion.</summary>
    public int CompletionFrames { get; init; } = 3;

    /// <summary>The wall clock that notifications fall due by.</summary>
#pragma warning disable RS0030 // Notifications, saves and events are dated by the calendar, so the default is the system clock.
    public TimeProvider Clock { get; init; } = TimeProvider.System;
#pragma warning restore RS0030
}

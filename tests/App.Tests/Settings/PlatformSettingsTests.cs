/*
 * Checks the Platform section of the settings: unsound names, ad units and addresses must stop the
 * load with a telling message, while the defaults must load and match the expected data folder,
 * banner unit and keyword.
 */
using Splashmoor.Server.Hosting;
using Splashmoor.App.Settings;

namespace Splashmoor.App.Tests.Settings;

public sealed class PlatformSettingsTests
{
    /// <summary>
    /// The second value is the text the message must contain. It is the key itself except for the
    /// ad unit case, where the rule spans three settings and the message states that rule.
    /// </summary>
    [Theory]
    [InlineData("--Platform:PlayerName= ", "Platform:PlayerName")]
    [InlineData("--Platform:PlayerName=ThisNameIsFarTooLongForAProfileName", "Platform:PlayerName")]
    [InlineData("--Platform:AdKeyword=", "Platform:AdKeyword")]
    [InlineData("--Platform:InterstitialHubUnit=splashmoor-interstitial", "three different units")]
    [InlineData("--Platform:StoreLink=javascript:alert(1)", "Platform:StoreLink")]
    [InlineData("--Platform:UpdateFeed=ftp://feeds.example/feed.json", "Platform:UpdateFeed")]
    public void Load_UnsoundPlatformSetting_FailsNamingIt(string setting, string named)
    {
        var e = Assert.Throws<InvalidSettingsException>(() => AppSettings.Load([setting]));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_Defaults_AreSoundAndKeepDataInTheUsersFolder()
    {
        var platform = AppSettings.Load([]).Platform;
        Assert.EndsWith("Splashmoor", platform.DataPath, StringComparison.Ordinal);
        Assert.Equal(("splashmoor-banner", "watercraft"), (platform.BannerUnit, platform.AdKeyword));
    }
}

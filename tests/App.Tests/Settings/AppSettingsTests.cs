/*
 * Checks how settings are put together from defaults, a JSON file, environment variables and
 * command line arguments, and that bad values are refused. xUnit creates a new instance for each
 * case, so each one loads from its own temporary folder, which is empty unless the test writes a
 * file into it.
 */
using Splashmoor.App.Settings;
using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Tests.Settings;

public sealed class AppSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("splashmoor-settings-").FullName;

    [Fact]
    public void Load_FileEnvironmentAndCommandLine_LaterSourcesWin()
    {
        File.WriteAllText(Path.Combine(_folder, "appsettings.json"), """{ "Window": { "Width": 1000, "Height": 600, "Title": "From file" }, "Game": { "FrameRate": 30 } }""");
        // The double underscore stands for the colon in a key, so this sets Window:Height.
        Environment.SetEnvironmentVariable("SPLASHMOOR_Window__Height", "650");
        Environment.SetEnvironmentVariable("SPLASHMOOR_Window__Title", "From environment");
        try
        {
            var settings = AppSettings.Load(["--Window:Title=From command line"], _folder);

            // Width is only in the file, Height goes from 600 to the environment's 650, and Title,
            // given in all three sources, takes the command line's value.
            Assert.Equal(1000, settings.Window.Width);
            Assert.Equal(650, settings.Window.Height);
            Assert.Equal("From command line", settings.Window.Title);
            Assert.Equal(30, settings.Game.FrameRate);
            Assert.True(settings.Window.VSync);
        }
        finally
        {
            // Null removes the variable. It belongs to the whole process, so left in place it
            // would give later loads a height of 650 where the defaults test expects 720.
            Environment.SetEnvironmentVariable("SPLASHMOOR_Window__Height", null);
            Environment.SetEnvironmentVariable("SPLASHMOOR_Window__Title", null);
        }
    }

    [Fact]
    public void Load_NoFile_UsesDefaults()
    {
        var settings = AppSettings.Load([], _folder);

        Assert.Equal((1280, 720, true), (settings.Window.Width, settings.Window.Height, settings.Window.VSync));
        Assert.Equal(60, settings.Game.FrameRate);
    }

    /// <summary>
    /// Besides values out of range and text that does not parse, the cases include a misspelt key,
    /// FrameRat, so an unknown name must fail too and not be ignored.
    /// </summary>
    [Theory]
    [InlineData("--Window:Width=100")]
    [InlineData("--Game:FrameRate=0")]
    [InlineData("--Window:Width=wide")]
    [InlineData("--Game:FrameRat=30")]
    [InlineData("--Multiplayer:NameServerPort=0")]
    [InlineData("--Server:MasterPort=70000")]
    [InlineData("--Server:BindAddress=somewhere")]
    [InlineData("--Server:MaxMessageBytes=0")]
    [InlineData("--Server:RegisterWithMaster=nohost")]
    [InlineData("--Server:AuthenticationWebhook=ftp://example.org/auth")]
    [InlineData("--Server:OtherRegions:0:Cod=eu")]
    public void Load_BadValue_FailsWithTheKey(string token)
    {
        var error = Assert.Throws<InvalidSettingsException>(() => AppSettings.Load([token], _folder));

        // Cuts the key out of the token: "--Window:Width=100" gives "Window:Width". The key may
        // stand in either message, and a missing inner exception adds nothing to the text.
        Assert.Contains(token[2..token.IndexOf('=', StringComparison.Ordinal)], error.Message + error.InnerException?.Message, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

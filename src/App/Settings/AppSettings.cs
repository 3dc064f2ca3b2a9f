using Microsoft.Extensions.Configuration;
using Splashmoor.Server;

namespace Splashmoor.App.Settings;

/// <summary>
/// The program's settings: appsettings.json beside the program, overridden by SPLASHMOOR_* environment variables
/// (SPLASHMOOR_Window__Width=1920) and then by command-line pairs (--Window:Width=1920).
/// </summary>
public sealed class AppSettings
{
    public const string EnvironmentPrefix = "SPLASHMOOR_";

    private AppSettings(IConfiguration configuration)
    {
        Configuration = configuration;
        configuration.GetSection("Window").Bind(Window);
        configuration.GetSection("Game").Bind(Game);
        configuration.GetSection("Multiplayer").Bind(Multiplayer);
        configuration.GetSection("Server").Bind(Server);
        configuration.GetSection("Platform").Bind(Platform);
        Platform.Validate();
        if (Window.Width < 320 || Window.Height < 240)
            throw new InvalidOperationException($"Window:Width and Window:Height must be at least 320×240, not {Window.Width}×{Window.Height}.");
        if (Game.FrameRate is < 10 or > 1000)
            throw new InvalidOperationException($"Game:FrameRate must be between 10 and 1000, not {Game.FrameRate}.");
    }

    /// <summary>Everything, for the sections other layers read (the network settings, say).</summary>
    public IConfiguration Configuration { get; }

    public WindowSettings Window { get; } = new();

    public GameSettings Game { get; } = new();

    public MultiplayerSettings Multiplayer { get; } = new();

    /// <summary>The room server that the <c>server</c> verb runs and the game hosts.</summary>
    public ServerSettings Server { get; } = new();

    public PlatformSettings Platform { get; } = new();

    /// <summary>The content folder as a full path.</summary>
    public string ContentPath => Path.GetFullPath(Game.ContentDirectory, AppContext.BaseDirectory);

    public static AppSettings Load(IEnumerable<string> commandLineOverrides, string? baseDirectory = null)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(commandLineOverrides.ToArray())
            .Build();
        return new AppSettings(configuration);
    }
}

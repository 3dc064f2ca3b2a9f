/*
 * Builds the program's settings from the merged configuration and refuses values it cannot run
 * with. Load gathers the configuration and passes it to the private constructor, which checks the
 * section names, reads each section into its own object and then tests the ranges. The first bad
 * value throws InvalidSettingsException, so a caller gets either a checked instance or none.
 */
using Microsoft.Extensions.Configuration;
using Splashmoor.Server;
using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Settings;

/// <summary>
/// The program's settings: appsettings.json beside the program, overridden by SPLASHMOOR_* environment variables
/// (SPLASHMOOR_Window__Width=1920) and then by command-line pairs (--Window:Width=1920).
/// </summary>
public sealed class AppSettings
{
    /// <summary>
    /// The section names handed to RequireKnownSections; a section added to the constructor belongs
    /// here too.
    /// </summary>
    private static readonly string[] Sections = ["Window", "Game", "Multiplayer", "Platform", ServerSettings.SectionName, RoomServerHosting.LoggingSection];

    private AppSettings(IConfiguration configuration)
    {
        Configuration = configuration;
        SettingsReader.RequireKnownSections(configuration, Sections);
        Window = SettingsReader.Read<WindowSettings>(configuration, "Window");
        Game = SettingsReader.Read<GameSettings>(configuration, "Game");
        Multiplayer = SettingsReader.Read<MultiplayerSettings>(configuration, "Multiplayer");
        Server = SettingsReader.ReadServer(configuration);
        Platform = SettingsReader.Read<PlatformSettings>(configuration, "Platform");
        // Runs before the range checks below, so a bad Platform value is reported ahead of a bad
        // window size. The section objects stay settable, and nothing repeats these checks after
        // construction.
        Platform.Validate();
        if (Window.Width < 320 || Window.Height < 240)
            throw new InvalidSettingsException($"Window:Width and Window:Height must be at least 320×240, not {Window.Width}×{Window.Height}.");
        // Both ends are allowed: 10 and 1000 pass, 9 and 1001 throw.
        if (Game.FrameRate is < 10 or > 1000)
            throw new InvalidSettingsException($"Game:FrameRate must be between 10 and 1000, not {Game.FrameRate}.");
        if (Multiplayer.NameServerPort is < 1 or > 65535)
            throw new InvalidSettingsException($"Multiplayer:NameServerPort must be between 1 and 65535, not {Multiplayer.NameServerPort}.");
        if (string.IsNullOrWhiteSpace(Multiplayer.Region))
            throw new InvalidSettingsException("Multiplayer:Region must not be empty.");
    }

    /// <summary>Everything, for the sections other layers read (the network settings, say).</summary>
    public IConfiguration Configuration { get; }

    public WindowSettings Window { get; }

    public GameSettings Game { get; }

    public MultiplayerSettings Multiplayer { get; }

    /// <summary>The room server that the game hosts.</summary>
    public ServerSettings Server { get; }

    public PlatformSettings Platform { get; }

    /// <summary>The content folder as a full path.</summary>
    public string ContentPath => Path.GetFullPath(Game.ContentDirectory, AppContext.BaseDirectory);

    /// <summary>
    /// The base directory decides only where the configuration is loaded from; ContentPath resolves
    /// against the program's own folder regardless.
    /// </summary>
    public static AppSettings Load(IEnumerable<string> commandLineOverrides, string? baseDirectory = null) =>
        new(RoomServerHosting.LoadConfiguration(baseDirectory ?? AppContext.BaseDirectory, commandLineOverrides));
}

/*
 * Turns a command line into an exit code. A lone help switch is answered first; otherwise the
 * arguments must have the override form, the configuration is loaded, its sections are checked and
 * a host is built from it. InvalidSettingsException from those steps gives 2, before the host
 * runs; ServerStartException from the running host gives 1, and a normal end gives 0.
 */
using Microsoft.Extensions.Hosting;

namespace Splashmoor.Server.Hosting;

/// <summary>The stand-alone server's command line: settings overrides only; 2 for a usage or settings error, 1 for a failure.</summary>
public static class RoomServerProgram
{
    public const string Name = "splashmoor-server";

    private const string Usage = $"""
        Usage: {Name} [--Section:Key=value ...]

        Runs the room server (name server, master and game server) until Ctrl+C.
        Settings come from {RoomServerHosting.SettingsFile} beside the program, then {RoomServerHosting.EnvironmentPrefix}* environment
        variables (SPLASHMOOR_Server__MasterPort=6055), then --Section:Key=value pairs (--Server:MasterPort=6055).
        """;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, string folder, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (args is ["-h" or "--help" or "-?"])
        {
            await output.WriteLineAsync(Usage).ConfigureAwait(false);
            return 0;
        }

        // The pattern wants a colon and an equals sign, so --Server:MasterPort=6055 passes, while
        // --MasterPort=6055 is refused, as is --help beside another argument. Only the first
        // misfit is named.
        var unknown = args.FirstOrDefault(a => !SettingOverrides.IsOverride(a));
        if (unknown is not null)
        {
            await error.WriteLineAsync($"{Name}: unknown argument \"{unknown}\".{Environment.NewLine}{Environment.NewLine}{Usage}").ConfigureAwait(false);
            return 2;
        }

        IHost host;
        try
        {
            var configuration = RoomServerHosting.LoadConfiguration(folder, args);
            // Reading a section looks only beneath its own name, so a misspelt section would go
            // unnoticed without this check.
            SettingsReader.RequireKnownSections(configuration, [ServerSettings.SectionName, RoomServerHosting.LoggingSection]);
            host = RoomServerHosting.BuildHost(configuration);
        }
        catch (InvalidSettingsException e)
        {
            await error.WriteLineAsync($"{Name}: bad settings: {e.Message}").ConfigureAwait(false);
            return 2;
        }

        using (host)
        {
            try
            {
                await host.RunAsync().ConfigureAwait(false);
            }
            catch (ServerStartException e)
            {
                await error.WriteLineAsync($"{Name}: {e.Message}").ConfigureAwait(false);
                return 1;
            }
        }

        return 0;
    }
}

using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Splashmoor.Server.Hosting;

/// <summary>
/// The one way a room server process is put together, whether the stand-alone server or the game's <c>server</c> verb
/// runs it: the same settings file, environment prefix, settings section, log levels and warnings.
/// </summary>
public static class RoomServerHosting
{
    /// <summary>Environment variables with this prefix override settings: SPLASHMOOR_Server__MasterPort=6055.</summary>
    public const string EnvironmentPrefix = "SPLASHMOOR_";

    public const string SettingsFile = "appsettings.json";

    public const string LoggingSection = "Logging";

    /// <summary>
    /// The settings file in <paramref name="folder"/>, then the environment, then <c>--Section:Key=value</c> overrides.
    /// </summary>
    /// <exception cref="InvalidSettingsException">The file is not valid JSON, or an override is not of the form --Section:Key=value.</exception>
    public static IConfigurationRoot LoadConfiguration(string folder, IEnumerable<string> overrides)
    {
        var pairs = overrides.ToArray();
        var stray = pairs.FirstOrDefault(p => !SettingOverrides.IsOverride(p));
        if (stray is not null)
        {
            throw new InvalidSettingsException($"\"{stray}\" is not a setting override; write --Section:Key=value.");
        }

        try
        {
            return new ConfigurationBuilder()
                .SetBasePath(folder)
                .AddJsonFile(SettingsFile, optional: true)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(pairs)
                .Build();
        }
        catch (InvalidDataException e)
        {
            throw new InvalidSettingsException($"{SettingsFile}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Registers the room server, with its settings read from the "Server" section, to run as long as the host does.
    /// </summary>
    /// <exception cref="InvalidSettingsException">A setting is unknown or out of range.</exception>
    public static IServiceCollection AddRoomServer(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        services.AddSingleton(Options.Create(SettingsReader.ReadServer(configuration)));
        services.AddHostedService<RoomServerService>();
        return services;
    }

    /// <summary>A generic host that runs the room server until Ctrl+C, logging to the terminal at the levels of the "Logging" section.</summary>
    /// <exception cref="InvalidSettingsException">A setting is unknown or out of range.</exception>
    public static IHost BuildHost(IConfiguration configuration)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddConfiguration(configuration);
        builder.Logging
            .AddConfiguration(builder.Configuration.GetSection(LoggingSection))
            .AddSimpleConsole(console => console.SingleLine = true);
        builder.Services.AddRoomServer(builder.Configuration);
        return builder.Build();
    }
}

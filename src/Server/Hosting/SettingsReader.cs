using Microsoft.Extensions.Configuration;

namespace Splashmoor.Server.Hosting;

/// <summary>Binds a settings section strictly: a key that no property takes is an error, not silently ignored.</summary>
public static class SettingsReader
{
    /// <exception cref="InvalidSettingsException">A key is unknown or a value does not convert.</exception>
    public static T Read<T>(IConfiguration configuration, string section)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var settings = new T();
        try
        {
            configuration.GetSection(section).Bind(settings, binder => binder.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidSettingsException($"{section}: {e.Message}", e);
        }

        return settings;
    }

    /// <summary>The room server's settings, bound and checked.</summary>
    /// <exception cref="InvalidSettingsException">A key is unknown or a value malformed or out of range.</exception>
    public static ServerSettings ReadServer(IConfiguration configuration) => Read<ServerSettings>(configuration, ServerSettings.SectionName);
}

using System.Collections;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Splashmoor.Server.Hosting;

/// <summary>Binds settings strictly: a key that no property takes is an error that names it, not silently ignored.</summary>
public static class SettingsReader
{
    /// <exception cref="InvalidSettingsException">A key is unknown or a value does not convert.</exception>
    public static T Read<T>(IConfiguration configuration, string section)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var source = configuration.GetSection(section);
        var unknown = new List<string>();
        FindUnknown(source, typeof(T), unknown);
        if (unknown.Count > 0)
        {
            throw new InvalidSettingsException($"Unknown setting{(unknown.Count == 1 ? "" : "s")}: {string.Join(", ", unknown)}.");
        }

        var settings = new T();
        try
        {
            source.Bind(settings, binder => binder.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidSettingsException(e.InnerException is null ? e.Message : $"{e.Message} {e.InnerException.Message}", e);
        }

        return settings;
    }

    /// <summary>The room server's settings, bound and checked.</summary>
    /// <exception cref="InvalidSettingsException">A key is unknown or a value malformed or out of range.</exception>
    public static ServerSettings ReadServer(IConfiguration configuration)
    {
        var settings = Read<ServerSettings>(configuration, ServerSettings.SectionName);
        ServerSettingsValidator.Validate(settings);
        return settings;
    }

    /// <exception cref="InvalidSettingsException">A top-level section is none of <paramref name="sections"/>, a misspelt section name, say.</exception>
    public static void RequireKnownSections(IConfiguration configuration, IReadOnlyCollection<string> sections)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var unknown = configuration.GetChildren().Select(c => c.Key).Where(k => !sections.Contains(k, StringComparer.OrdinalIgnoreCase)).ToList();
        if (unknown.Count > 0)
        {
            throw new InvalidSettingsException($"Unknown settings section{(unknown.Count == 1 ? "" : "s")}: {string.Join(", ", unknown)} (known: {string.Join(", ", sections)}).");
        }
    }

    private static void FindUnknown(IConfigurationSection section, Type type, List<string> unknown)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return;
        }

        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) ? type.GetGenericArguments()[^1]
            : null;
        foreach (var child in section.GetChildren())
        {
            if (element is not null)
            {
                FindUnknown(child, element, unknown);
                continue;
            }

            var property = type.GetProperty(child.Key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property is null)
            {
                unknown.Add(child.Path);
            }
            else
            {
                FindUnknown(child, property.PropertyType, unknown);
            }
        }
    }
}

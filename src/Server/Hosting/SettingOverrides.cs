using System.Text.RegularExpressions;

namespace Splashmoor.Server.Hosting;

/// <summary>Command-line settings overrides: only <c>--Section:Key=value</c>, so that a stray word is never taken for one.</summary>
public static partial class SettingOverrides
{
    public static bool IsOverride(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        return OverridePattern().IsMatch(token);
    }

    [GeneratedRegex(@"^--[A-Za-z_]\w*(:\w+)+=", RegexOptions.CultureInvariant)]
    private static partial Regex OverridePattern();
}

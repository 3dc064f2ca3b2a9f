using System.Diagnostics.CodeAnalysis;

namespace Splashmoor.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>False for a null reference and for a destroyed object alike.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? value) => value is not null && !value.IsDestroyed;

    /// <summary>The object itself while alive, else null, so that <c>?.</c> and <c>??</c> treat destroyed as none.</summary>
    public static T? OrNone<T>(this T? value) where T : EngineObject => value.IsAlive() ? value : null;
}

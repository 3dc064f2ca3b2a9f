using Splashmoor.Engine.Core;

namespace Splashmoor.Fsm.Actions;

/// <summary>The lookup behind the actions that cache a component of a designated object, whatever their base.</summary>
public static class ComponentCache
{
    /// <summary>
    /// Looks the component up on <paramref name="go"/> (and, with <paramref name="searchParent"/>, on its nearest parent that has one)
    /// when nothing live is cached or the cache is of another object. Returns true when such a lookup found none.
    /// </summary>
    public static bool Refresh<T>(GameObject go, bool searchParent, ref GameObject? cachedGameObject, ref T? cachedComponent) where T : class
    {
        ArgumentNullException.ThrowIfNull(go);
        if (IsLive(cachedComponent) && ReferenceEquals(cachedGameObject, go))
            return false;
        var found = go.GetComponent<T>();
        if (found is null && searchParent)
            found = go.GetComponentInParent<T>();
        cachedComponent = found;
        cachedGameObject = go;
        return found is null;
    }

    /// <summary>Whether a component is cached; a destroyed one counts as none.</summary>
    public static bool IsLive<T>(T? component) where T : class =>
        component is not null && (component is not EngineObject engineObject || engineObject.IsAlive());

    /// <summary>The warning for the machine's log when the lookup found none.</summary>
    public static string MissingMessage<T>(GameObject go, bool searchParent)
    {
        ArgumentNullException.ThrowIfNull(go);
        return "Missing component: " + typeof(T).FullName + " on: " + go.Name + " (searched Parents: " + (searchParent ? "True" : "False") + ")";
    }
}

using Splashmoor.Engine.Core;

namespace Splashmoor.Fsm.Actions;

/// <summary>An action that works on a component of a designated object, found once and cached until the object changes.</summary>
public abstract class ComponentAction<T> : FsmStateAction where T : class
{
    protected GameObject? cachedGameObject;

    protected T? cachedComponent;

    /// <summary>
    /// Caches the component of <paramref name="go"/> (or, with <paramref name="searchParent"/>, of its nearest parent that has one)
    /// unless it is cached already; returns whether one is cached. A destroyed component counts as none and is looked up again.
    /// </summary>
    protected bool UpdateCache(GameObject? go, bool searchParent = false)
    {
        if (!go.IsAlive())
            return false;
        if (ComponentCache.Refresh(go, searchParent, ref cachedGameObject, ref cachedComponent))
            ReportMissingComponent(go, searchParent);
        return ComponentCache.IsLive(cachedComponent);
    }

    /// <summary>Writes the missing-component warning to the machine's log.</summary>
    protected virtual void ReportMissingComponent(GameObject go, bool searchParent) => LogWarning(ComponentCache.MissingMessage<T>(go, searchParent));
}

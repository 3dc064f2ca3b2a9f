using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

/// <summary>A network action that works on a component of a designated object, cached across runs until the object changes.</summary>
internal abstract class NetComponentActionBase<T> : NetActionBase where T : class
{
    /// <summary>The object whose component is cached.</summary>
    protected GameObject? cachedGameObject;

    /// <summary>The component found on it, or none.</summary>
    protected T? cachedComponent;

    /// <summary>The cached component when it is a network view, else none.</summary>
    public NetworkView? netView => (cachedComponent as NetworkView).OrNone();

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

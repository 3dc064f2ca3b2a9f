using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

/// <summary>A network action that works on a component of a designated object, cached across runs until the object changes.</summary>
public abstract class NetComponentActionBase<T> : ComponentAction<T> where T : class
{
    /// <summary>The cached component when it is a network view, else none.</summary>
    public NetworkView? netView => (cachedComponent as NetworkView).OrNone();
}

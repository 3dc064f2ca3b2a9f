using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Services;

internal static class ServiceLookup
{
    /// <summary>The world's service of that type; none, with an error line naming the component, when the world has none.</summary>
    public static T? Require<T>(Component component) where T : class
    {
        if (component.World.Services.TryGet<T>(out var service)) return service;
        component.World.Log.Error($"{component.GetType().Name} on \"{component.Name}\": this world has no {typeof(T).Name}.", component);
        return null;
    }
}

using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>Raises a physics callback on the components of the objects involved.</summary>
internal static class PhysicsEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled component of <paramref name="target"/>, as they stand now.</summary>
    public static void Send<T>(GameObject target, Action<Component, T> call, T argument)
    {
        if (!target.ActiveInHierarchy) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsActiveAndEnabled)
                call(component, argument);
        }
    }

    /// <summary>A collider's own object hears it, and so does the object of its rigid body when that is another one.</summary>
    public static void SendToColliderSide<T>(Collider collider, Rigidbody? body, Action<Component, T> call, T argument)
    {
        if (collider.IsDestroyed) return;
        Send(collider.GameObject, call, argument);
        if (body.IsAlive() && body.GameObject != collider.GameObject)
            Send(body.GameObject, call, argument);
    }
}

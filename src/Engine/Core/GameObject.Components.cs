using System.Reflection;

namespace Splashmoor.Engine.Core;

public sealed partial class GameObject
{
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a type that has a parameterless constructor; anything else is refused unchanged.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a component.", nameof(type));
        if (type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"{type.FullName} is abstract and cannot be added.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("An object has exactly one transform, made with it.", nameof(type));
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} has no parameterless constructor.", nameof(type));

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        component.OnAdded();
        return component;
    }

    /// <summary>The first component of the type; a plain loop, as physics and actions call it every step.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T found)
                return found;
        return null;
    }

    public Component? GetComponent(Type type) => _components.FirstOrDefault(type.IsInstanceOfType);

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>().ToList();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>On this object, then on its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>On this object, then depth first in its children; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            yield break;
        foreach (var component in _components.OfType<T>())
            yield return component;
        foreach (var child in Transform.Children.ToList())
            foreach (var component in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return component;
    }
}

/*
 * Delivers one received remote call to the components of a view's object by reflection. Invoke
 * gets the handlers of each live component's type from HandlersOf, which caches them by type.
 * TryBind then fits the arguments to a candidate's parameters, and Call runs the first that fits.
 * A call that reaches no handler comes back as an error text, while an exception thrown inside a
 * handler passes on to the caller of Invoke.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Splashmoor.Engine.Core;

namespace Splashmoor.Net.Views;

/// <summary>Finds the remote-call handlers that component types declare, and calls them with received arguments.</summary>
internal static class RpcHandlers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> s_byType = new();

    /// <summary>Calls every handler of that name on the view's object; the error text when there is none or none takes the arguments.</summary>
    public static string? Invoke(NetworkView view, string name, object?[] arguments, NetMessageInfo info)
    {
        var named = false;
        var called = false;
        // The loop runs over a copy, so a handler may add or remove components meanwhile; the
        // alive check then passes over one that an earlier handler destroyed.
        foreach (var component in view.GameObject.Components.ToArray())
        {
            if (!component.IsAlive() || !HandlersOf(component.GetType()).TryGetValue(name, out var methods))
            {
                continue;
            }

            named = true;
            // At most one handler runs per component, the first that takes the arguments; the
            // object's other components still get the call.
            foreach (var method in methods)
            {
                if (TryBind(method, arguments, info, out var bound))
                {
                    called = true;
                    Call(method, component, bound);
                    break;
                }
            }
        }

        if (!named)
        {
            return $"no remote-call handler named \"{name}\" is on the object of {view}; the call was dropped.";
        }

        return called ? null : $"the remote-call handler \"{name}\" on the object of {view} takes no ({string.Join(", ", arguments.Select(a => a?.GetType().Name ?? "null"))}); the call was dropped.";
    }

    private static Dictionary<string, MethodInfo[]> HandlersOf(Type type) => s_byType.GetOrAdd(type, static t =>
    {
        var found = new List<(string Name, MethodInfo Method)>();
        // The walk goes type by type because reflection on a derived type leaves out the private
        // methods of its bases. It starts at the most derived type and the grouping keeps that
        // order, so a derived handler is tried before its base's.
        for (var declaring = t; declaring is not null && declaring != typeof(Component); declaring = declaring.BaseType)
        {
            foreach (var method in declaring.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<NetRpcAttribute>() is { } attribute && !method.IsGenericMethodDefinition)
                {
                    found.Add((attribute.Name ?? method.Name, method));
                }
            }
        }

        return found.GroupBy(f => f.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Select(f => f.Method).ToArray(), StringComparer.Ordinal);
    });

    private static bool TryBind(MethodInfo method, object?[] arguments, NetMessageInfo info, out object?[] bound)
    {
        var parameters = method.GetParameters();
        var takesInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(NetMessageInfo);
        bound = new object?[parameters.Length];
        // The info parameter is not counted: a handler taking (int, NetMessageInfo) needs 2 - 1 =
        // 1 argument. Default parameter values are not filled in.
        if (parameters.Length - (takesInfo ? 1 : 0) != arguments.Length)
        {
            return false;
        }

        for (var i = 0; i < arguments.Length; i++)
        {
            if (!TryConvert(arguments[i], parameters[i].ParameterType, out bound[i]))
            {
                return false;
            }
        }

        if (takesInfo)
        {
            bound[^1] = info;
        }

        return true;
    }

    // The wire keeps a number's value, not its width, so a number fits any numeric parameter that can hold it.
    private static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = value;
        if (value is null)
        {
            // None fits a reference type or a nullable value type, but not a plain int or enum.
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        }

        if (type.IsInstanceOfType(value))
        {
            return true;
        }

        var target = Nullable.GetUnderlyingType(type) ?? type;
        // An int 200 fits a byte parameter as 200, while 300 overflows and the handler is refused.
        // Bool and char are primitives too, so they are ruled out by name.
        if (Protocol.Values.WireValues.IsNumber(value) && (target.IsPrimitive || target.IsEnum) && target != typeof(bool) && target != typeof(char))
        {
            try
            {
                converted = target.IsEnum
                    ? Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture))
                    : Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException)
            {
                return false;
            }
        }

        return false;
    }

    private static void Call(MethodInfo method, Component component, object?[] arguments)
    {
        try
        {
            method.Invoke(component, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what a handler throws; this rethrows the inner exception with its
            // own stack trace.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

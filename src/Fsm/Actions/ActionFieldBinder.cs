/*
 * Walks the public instance fields of an action by reflection and swaps the references found there
 * for objects the machine holds. BindObject goes through the fields of one object, BindValue
 * decides by type what to do with each value and recurses into lists and settings records, and
 * BindVariable looks a variable up by name. A mismatch does not stop the walk: it is added to a
 * shared list with the path of its field, the field keeps its old value, and Bind returns the
 * list.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions;

/// <summary>
/// Replaces an action's variable references with the machine's variables and its events with the machine's events,
/// through public fields, lists and nested settings records alike.
/// </summary>
internal static class ActionFieldBinder
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static List<string> Bind(StateMachine fsm, FsmStateAction action)
    {
        var problems = new List<string>();
        BindObject(fsm, action, string.Empty, problems, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return problems;
    }

    private static void BindObject(StateMachine fsm, object target, string path, List<string> problems, HashSet<object> seen)
    {
        // Each object is walked once, compared by reference, so records that refer to each other
        // end the recursion and a shared one is not reported twice.
        if (!seen.Add(target)) return;
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value is null) continue;
            var name = path + field.Name;
            var bound = BindValue(fsm, value, name, problems, seen);
            if (!ReferenceEquals(bound, value))
                field.SetValue(target, bound);
        }
    }

    private static object BindValue(StateMachine fsm, object value, string path, List<string> problems, HashSet<object> seen)
    {
        switch (value)
        {
            case FsmVar:
                return value;
            case FsmVariable variable:
                return BindVariable(fsm, variable, path, problems);
            case FsmEvent fsmEvent:
                return fsm.AddEvent(fsmEvent.Name, fsmEvent.IsGlobal);
            // Arrays of value types, such as int[], skip this loop, which would box every element.
            // For other lists the index joins the path: element 1 of stringParts is reported as
            // stringParts[1].
            case IList list when !value.GetType().IsArray || !value.GetType().GetElementType()!.IsValueType:
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is not { } item) continue;
                    var bound = BindValue(fsm, item, $"{path}[{i}]", problems, seen);
                    if (!ReferenceEquals(bound, item))
                        list[i] = bound;
                }
                return value;
            default:
                if (IsSettingsRecord(value.GetType()))
                    BindObject(fsm, value, path + ".", problems, seen);
                return value;
        }
    }

    private static FsmVariable BindVariable(StateMachine fsm, FsmVariable field, string path, List<string> problems)
    {
        // Without a ReferenceName there is nothing to look up, so the field keeps its own variable
        // and no problem is reported.
        if (field.ReferenceName is not { } name)
            return field;
        var variable = fsm.Variables.Find(name);
        if (variable is null)
        {
            problems.Add($"{path}: the machine has no variable named '{name}'");
            return field;
        }
        // The variable must be of the field's runtime type or derived from it, because the caller
        // puts it into the same slot.
        if (!field.GetType().IsInstanceOfType(variable))
        {
            problems.Add($"{path}: the variable '{name}' is {variable.Kind}, the field takes {field.Kind}");
            return field;
        }
        // Two enum variables clash only when both have an EnumType; if either is null, the
        // variable is accepted.
        if (field is FsmEnum { EnumType: { } wanted } && variable is FsmEnum { EnumType: { } held } && wanted != held)
        {
            problems.Add($"{path}: the variable '{name}' holds {held.Name} values, the field takes {wanted.Name}");
            return field;
        }
        return variable;
    }

    /// <summary>Plain classes of settings (owner defaults, event targets, player references); not engine objects, actions, delegates or system types.</summary>
    internal static bool IsSettingsRecord(Type type) =>
        type.IsClass
        && !typeof(EngineObject).IsAssignableFrom(type)
        && !typeof(FsmStateAction).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    internal static FieldInfo[] FieldsOf(Type type) =>
        s_fields.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public));
}

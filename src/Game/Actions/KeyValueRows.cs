using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions;

/// <summary>
/// Two parallel lists of an action, keys and values, read row by row. Content can give lists of different lengths;
/// only the rows that both lists have are taken, and the configuration check names the mismatch.
/// </summary>
internal static class KeyValueRows
{
    public static int Count(Array? keys, Array? values) => Math.Min(keys?.Length ?? 0, values?.Length ?? 0);

    /// <summary>The empty text when the lists pair up, else the message of the configuration check.</summary>
    public static string Check(string keysName, Array? keys, string valuesName, Array? values) =>
        (keys?.Length ?? 0) == (values?.Length ?? 0)
            ? string.Empty
            : $"{keysName} and {valuesName} pair row by row, but {keysName} has {keys?.Length ?? 0} rows and {valuesName} {values?.Length ?? 0}";

    /// <summary>A table of the rows, each value read from its untyped variable; a later row of the same key overwrites an earlier one.</summary>
    public static PropertyTable ToTable(StateMachine fsm, FsmString[]? keys, FsmVar?[]? values)
    {
        var table = new PropertyTable();
        for (var i = 0; i < Count(keys, values); i++)
            table[keys![i].Value] = FsmValues.ReadValue(fsm, values![i]);
        return table;
    }

    /// <summary>
    /// Applies the held value of each row's key to the row's variable, in order; false at the first key not held,
    /// leaving that row and the rest as they are.
    /// </summary>
    public static bool ApplyHeld(StateMachine fsm, PropertyTable held, FsmString[]? keys, FsmVar?[]? values)
    {
        for (var i = 0; i < Count(keys, values); i++)
        {
            if (!held.TryGetValue(keys![i].Value, out var value))
                return false;
            FsmValues.ApplyValue(fsm, values![i], value);
        }
        return true;
    }
}

/*
 * Compares loosely typed wire values by content. AreEqual settles nulls first, then numbers, byte
 * arrays and lists, and leaves the rest to Equals. Lists recurse through AreEqual, so nested items
 * follow the same rules.
 */
using System.Collections;

namespace Splashmoor.Protocol.Values;

/// <summary>Comparisons of wire values, as matchmaking and compare-and-set need them.</summary>
public static class WireValues
{
    public static bool IsNumber(object? value) =>
        value is int or long or float or double or byte or sbyte or short or ushort or uint;

    public static double ToDouble(object value) =>
        Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Numbers compare by value whatever their width; arrays and byte arrays item by item.</summary>
    public static bool AreEqual(object? a, object? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        if (IsNumber(a) && IsNumber(b))
        {
            // Both sides widen to double, so int 1 equals double 1.0. Equals, unlike ==, also
            // makes NaN equal to NaN.
            return ToDouble(a).Equals(ToDouble(b));
        }

        if (a is byte[] ba && b is byte[] bb)
        {
            return ba.AsSpan().SequenceEqual(bb);
        }

        // Element types may differ: int[] {1, 2} equals double[] {1.0, 2.0}, since each pair goes
        // back through AreEqual.
        if (a is IList la && b is IList lb && a is not string && b is not string)
        {
            if (la.Count != lb.Count)
            {
                return false;
            }

            for (var i = 0; i < la.Count; i++)
            {
                if (!AreEqual(la[i], lb[i]))
                {
                    return false;
                }
            }

            return true;
        }

        return a.Equals(b);
    }

    internal static string RefusalMessage(object value) =>
        $"A value of type {value.GetType().FullName} cannot be sent over the network; send a number, text, bool, vector, quaternion, colour, rectangle, byte array or an array of these.";
}

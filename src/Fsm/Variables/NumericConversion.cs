/*
 * Turns a boxed number into an int or a float by matching its exact runtime type, so bool, char
 * and numeric text reach the default case. That case returns false with zero in the out value,
 * which the caller must ignore.
 */
namespace Splashmoor.Fsm.Variables;

/// <summary>Int and float variables take any number, converted; nothing else.</summary>
internal static class NumericConversion
{
    public static bool TryToInt(object value, out int converted)
    {
        switch (value)
        {
            case int i: converted = i; return true;
            // Fractions are cut toward zero, not rounded: 2.9f gives 2 and -2.9f gives -2.
            case float f: converted = (int)f; return true;
            case double d: converted = (int)d; return true;
            case long l: converted = (int)l; return true;
            case short s: converted = s; return true;
            case byte b: converted = b; return true;
            case sbyte sb: converted = sb; return true;
            case ushort us: converted = us; return true;
            case uint ui: converted = (int)ui; return true;
            case ulong ul: converted = (int)ul; return true;
            // Also cuts the fraction, but a decimal outside the int range throws OverflowException
            // instead of returning false.
            case decimal m: converted = (int)m; return true;
            default: converted = 0; return false;
        }
    }

    public static bool TryToFloat(object value, out float converted)
    {
        switch (value)
        {
            case float f: converted = f; return true;
            // A float holds whole numbers exactly only up to 16777216, so 16777217 comes out as
            // 16777216.
            case int i: converted = i; return true;
            case double d: converted = (float)d; return true;
            case long l: converted = l; return true;
            case short s: converted = s; return true;
            case byte b: converted = b; return true;
            case sbyte sb: converted = sb; return true;
            case ushort us: converted = us; return true;
            case uint ui: converted = ui; return true;
            case ulong ul: converted = ul; return true;
            case decimal m: converted = (float)m; return true;
            default: converted = 0f; return false;
        }
    }
}

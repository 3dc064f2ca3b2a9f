using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// The wave's 32-bit sine, eight lanes at a time, within one ulp of <see cref="MathF.Sin"/> for every float.
/// Each lane is widened to 64 bits, reduced by the nearest multiple of pi, and summed as a series, so the
/// one rounding back to 32 bits is all the error there is. Every lane depends on its own input alone,
/// which makes the scalar form give the same bits as any lane of the vector form.
/// </summary>
internal static class WaveSine
{
    // Below this, the nearest multiple of pi is found exactly and the reduction loses nothing that shows in 32 bits.
    private const float ReducibleBelow = 4503599627370496f;

    private const double InversePi = 0.31830988618379067154;
    private const double PiHigh = 3.141592653589793116;
    private const double PiLow = 1.2246467991473531772e-16;

    // Adding 1.5 * 2^52 rounds to an integer and leaves it, parity first, in the low mantissa bits.
    private const double RoundingShift = 6755399441055744.0;

    public static float Sin(float x) => Sin(Vector256.Create(x)).ToScalar();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Sin(Vector256<float> x)
    {
        var sine = Vector256.Narrow(Reduced(Vector256.WidenLower(x)), Reduced(Vector256.WidenUpper(x)));
        var beyond = Vector256.GreaterThanOrEqual(Vector256.Abs(x), Vector256.Create(ReducibleBelow));
        // Huge and infinite phases are rare enough to take the library's slower path, lane by lane.
        return beyond == Vector256<float>.Zero ? sine : Vector256.ConditionalSelect(beyond, Vector256.Sin(x), sine);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<double> Reduced(Vector256<double> x)
    {
        var shifted = Vector256.FusedMultiplyAdd(x, Vector256.Create(InversePi), Vector256.Create(RoundingShift));
        // Adding zero turns a negative zero into a positive one, so that sin(-0) keeps its sign.
        var k = shifted - Vector256.Create(RoundingShift) + Vector256<double>.Zero;
        var r = Vector256.FusedMultiplyAdd(-k, Vector256.Create(PiHigh), x);
        r = Vector256.FusedMultiplyAdd(-k, Vector256.Create(PiLow), r);

        // sin r for |r| <= pi/2 by its series to r^13, whose first dropped term is below 2^-30.
        var r2 = r * r;
        var p = Vector256.Create(1.0 / 6227020800.0);
        p = Vector256.FusedMultiplyAdd(p, r2, Vector256.Create(-1.0 / 39916800.0));
        p = Vector256.FusedMultiplyAdd(p, r2, Vector256.Create(1.0 / 362880.0));
        p = Vector256.FusedMultiplyAdd(p, r2, Vector256.Create(-1.0 / 5040.0));
        p = Vector256.FusedMultiplyAdd(p, r2, Vector256.Create(1.0 / 120.0));
        p = Vector256.FusedMultiplyAdd(p, r2, Vector256.Create(-1.0 / 6.0));
        var sine = r * Vector256.FusedMultiplyAdd(p, r2, Vector256<double>.One);

        // sin(r + k pi) is sin r with the sign flipped for odd k.
        return sine ^ Vector256.ShiftLeft(shifted.AsInt64(), 63).AsDouble();
    }
}

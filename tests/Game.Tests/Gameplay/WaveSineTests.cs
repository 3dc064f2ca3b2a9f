using System.Runtime.Intrinsics;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class WaveSineTests
{
    // A prime stride visits every exponent with ever-changing mantissas; the dense window is where phases live.
    private const uint Stride = 211;
    private const float DenseFrom = 1f;
    private const float DenseTo = 16f;

    [Fact]
    public void Sin_AcrossAllFloatMagnitudes_WithinOneUlpOfMathF()
    {
        var dense = (uint)(BitConverter.SingleToInt32Bits(DenseTo) - BitConverter.SingleToInt32Bits(DenseFrom));
        var strided = uint.MaxValue / Stride;
        var worst = new Worst();
        // Half the processors, so that the rest of the suite keeps running beside it.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, 256, parallel, chunk =>
        {
            Span<float> inputs = stackalloc float[8];
            var local = new Worst();
            for (long i = chunk * 8L; i < strided + 2L * dense; i += 256 * 8)
            {
                for (var lane = 0; lane < 8; lane++)
                    inputs[lane] = Input(i + lane, strided, dense);
                var results = WaveSine.Sin(Vector256.Create<float>(inputs));
                for (var lane = 0; lane < 8; lane++)
                    local.Note(inputs[lane], results[lane]);
            }
            lock (worst) worst.Merge(local);
        });
        Assert.True(worst.Ulps <= 1, $"sin({worst.Input:R}) is {worst.Ulps} ulps from MathF.Sin");
    }

    [Theory]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(-1e-30f)]
    [InlineData(3.14159274f)]
    [InlineData(1.5707964f)]
    [InlineData(102943.7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Sin_EdgeInputs_WithinOneUlpOfMathF(float x)
    {
        var worst = new Worst();
        worst.Note(x, WaveSine.Sin(x));
        Assert.True(worst.Ulps <= 1, $"sin({x:R}) is {worst.Ulps} ulps from MathF.Sin");
    }

    // Strided patterns over every float first, then each float of the dense window, positive and negative.
    private static float Input(long i, long strided, uint dense)
    {
        if (i < strided) return BitConverter.UInt32BitsToSingle((uint)(i * Stride));
        var k = i - strided;
        var magnitude = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(DenseFrom) + (int)(k % dense));
        return k < dense ? magnitude : -magnitude;
    }

    private sealed class Worst
    {
        public long Ulps { get; private set; }

        public float Input { get; private set; }

        public void Note(float x, float actual)
        {
            var expected = MathF.Sin(x);
            long ulps = float.IsNaN(expected) || float.IsNaN(actual)
                ? (float.IsNaN(expected) && float.IsNaN(actual) ? 0 : long.MaxValue)
                : Math.Abs(Ordered(expected) - Ordered(actual));
            if (ulps > Ulps) (Ulps, Input) = (ulps, x);
        }

        public void Merge(Worst other)
        {
            if (other.Ulps > Ulps) (Ulps, Input) = (other.Ulps, other.Input);
        }

        // Adjacent floats differ by one in this order, across zero as well.
        private static long Ordered(float value)
        {
            var bits = BitConverter.SingleToInt32Bits(value);
            return bits >= 0 ? bits : (long)int.MinValue - bits;
        }
    }
}

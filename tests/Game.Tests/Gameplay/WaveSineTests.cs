using System.Runtime.Intrinsics;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class WaveSineTests
{
    // The dense window is where phases live; a prime stride visits every exponent with ever-changing mantissas.
    private const float DenseFrom = 1f;
    private const float DenseTo = 16f;

    /// <summary>Every float of the dense window and one float in 211 of all the others: minutes of work, run on demand.</summary>
    [Fact]
    [Trait("Category", "Survey")]
    public void Sin_AcrossAllFloatMagnitudes_WithinOneUlpOfMathF() => Survey(stride: 211, denseStep: 1);

    /// <summary>The same walk, thinned so that it fits the suite.</summary>
    [Fact]
    public void Sin_SampledAcrossFloatMagnitudes_WithinOneUlpOfMathF() => Survey(stride: 4099, denseStep: 61);

    private static void Survey(uint stride, uint denseStep)
    {
        var dense = (uint)(BitConverter.SingleToInt32Bits(DenseTo) - BitConverter.SingleToInt32Bits(DenseFrom)) / denseStep;
        var strided = uint.MaxValue / stride;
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
                    inputs[lane] = Input(i + lane, stride, strided, denseStep, dense);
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

    // Strided patterns over every float first, then the dense window at its step, positive and negative.
    private static float Input(long i, uint stride, long strided, uint denseStep, uint dense)
    {
        if (i < strided) return BitConverter.UInt32BitsToSingle((uint)(i * stride));
        var k = i - strided;
        var magnitude = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(DenseFrom) + (int)(k % dense * denseStep));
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

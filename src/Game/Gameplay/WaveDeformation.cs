using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// The wave step over a vertex array, eight vertices to a block. Every lane does the scalar step's
/// operations in the scalar step's order, so the results are the same bits; the sine is <see cref="WaveSine"/>.
/// </summary>
internal static class WaveDeformation
{
    private const int Lanes = 8;
    private const int FloatsPerBlock = Lanes * 3;

    // Blocks are taken a chunk at a time in three short passes (place, sine, displace), so that the
    // processor overlaps many blocks' long sine chains instead of waiting on one at a time.
    private const int ChunkBlocks = 32;
    private const int SlotsPerBlock = 5;
    private const int SlotX = 0, SlotY = 1, SlotZ = 2, SlotOffset = 3, SlotInBand = 4;

    /// <summary>The distance of <paramref name="point"/> from <paramref name="origin"/>, summed x, y, then z, times <paramref name="speed"/>.</summary>
    public static float Offset(Vector3 point, Vector3 origin, float speed)
    {
        var d = point - origin;
        return MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z) * speed;
    }

    /// <summary>Writes <paramref name="source"/>, deformed for <paramref name="frame"/>, into <paramref name="destination"/> of the same length.</summary>
    public static void Deform(ReadOnlySpan<Vector3> source, Span<Vector3> destination, in WaveFrame frame)
    {
        if (destination.Length != source.Length)
            throw new ArgumentException("The destination holds as many vertices as the source.", nameof(destination));

        var step = new Step(in frame);
        Span<Vector256<float>> slots = stackalloc Vector256<float>[ChunkBlocks * SlotsPerBlock];
        ref var from = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(source));
        ref var to = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(destination));
        var blocks = source.Length / Lanes;
        for (var first = 0; first < blocks; first += ChunkBlocks)
        {
            var offset = (nuint)first * FloatsPerBlock;
            step.Run(ref Unsafe.Add(ref from, offset), ref Unsafe.Add(ref to, offset), Math.Min(ChunkBlocks, blocks - first), slots);
        }

        var whole = blocks * Lanes;
        if (whole == source.Length) return;
        // The last few vertices go through the same lanes, padded, so that they round alike.
        Span<Vector3> tail = stackalloc Vector3[Lanes];
        tail.Clear();
        source[whole..].CopyTo(tail);
        ref var padded = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(tail));
        step.Run(ref padded, ref padded, 1, slots);
        tail[..(source.Length - whole)].CopyTo(destination[whole..]);
    }

    /// <summary>The frame's constants in every lane, made once a frame.</summary>
    private readonly struct Step
    {
        private readonly Vector256<float> _m11, _m12, _m13, _m21, _m22, _m23, _m31, _m32, _m33, _m41, _m42, _m43;
        private readonly Vector256<float> _originX, _originY, _originZ;
        private readonly Vector256<float> _speed, _bandStart, _bandEnd, _phase, _phaseSine;
        private readonly Vector256<float> _directionX, _directionY, _directionZ, _amplitude;

        public Step(in WaveFrame frame)
        {
            var m = frame.LocalToWorld;
            (_m11, _m12, _m13) = (Vector256.Create(m.M11), Vector256.Create(m.M12), Vector256.Create(m.M13));
            (_m21, _m22, _m23) = (Vector256.Create(m.M21), Vector256.Create(m.M22), Vector256.Create(m.M23));
            (_m31, _m32, _m33) = (Vector256.Create(m.M31), Vector256.Create(m.M32), Vector256.Create(m.M33));
            (_m41, _m42, _m43) = (Vector256.Create(m.M41), Vector256.Create(m.M42), Vector256.Create(m.M43));
            (_originX, _originY, _originZ) = (Vector256.Create(frame.Origin.X), Vector256.Create(frame.Origin.Y), Vector256.Create(frame.Origin.Z));
            _speed = Vector256.Create(frame.Speed);
            _bandStart = Vector256.Create(frame.BandStart);
            _bandEnd = Vector256.Create(frame.BandEnd);
            _phase = Vector256.Create(frame.Phase);
            _phaseSine = Vector256.Create(frame.PhaseSine);
            (_directionX, _directionY, _directionZ) = (Vector256.Create(frame.Direction.X), Vector256.Create(frame.Direction.Y), Vector256.Create(frame.Direction.Z));
            _amplitude = Vector256.Create(frame.Amplitude);
        }

        /// <summary><paramref name="blocks"/> blocks from <paramref name="from"/> to <paramref name="to"/>, which may be the same place.</summary>
        public void Run(ref float from, ref float to, int blocks, Span<Vector256<float>> slots)
        {
            ref var slot = ref MemoryMarshal.GetReference(slots);
            for (var b = 0; b < blocks; b++)
                Place(ref Unsafe.Add(ref from, b * FloatsPerBlock), ref Unsafe.Add(ref slot, b * SlotsPerBlock));
            for (var b = 0; b < blocks; b++)
            {
                ref var block = ref Unsafe.Add(ref slot, b * SlotsPerBlock);
                if (Unsafe.Add(ref block, SlotInBand) != Vector256<float>.Zero)
                    Unsafe.Add(ref block, SlotOffset) = WaveSine.Sin(Unsafe.Add(ref block, SlotOffset) + _phase) - _phaseSine;
            }
            for (var b = 0; b < blocks; b++)
                Displace(ref Unsafe.Add(ref slot, b * SlotsPerBlock), ref Unsafe.Add(ref from, b * FloatsPerBlock), ref Unsafe.Add(ref to, b * FloatsPerBlock));
        }

        // Splits eight vertices into x, y and z lanes, moves them to the world and tests the band.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Place(ref float from, ref Vector256<float> block)
        {
            var a = Vector256.LoadUnsafe(ref from);
            var b = Vector256.LoadUnsafe(ref from, Lanes);
            var c = Vector256.LoadUnsafe(ref from, Lanes * 2);
            var x = Vector256.Shuffle(At036(a, At147(b, c)), Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5));
            var y = Vector256.Shuffle(At147(a, At25(b, c)), Vector256.Create(1, 4, 7, 2, 5, 0, 3, 6));
            var z = Vector256.Shuffle(At25(a, At036(b, c)), Vector256.Create(2, 5, 0, 3, 6, 1, 4, 7));

            // The engine's point transform: x times the first row, then y and z multiply-added, then the translation.
            var dx = Vector256.MultiplyAddEstimate(z, _m31, Vector256.MultiplyAddEstimate(y, _m21, x * _m11)) + _m41 - _originX;
            var dy = Vector256.MultiplyAddEstimate(z, _m32, Vector256.MultiplyAddEstimate(y, _m22, x * _m12)) + _m42 - _originY;
            var dz = Vector256.MultiplyAddEstimate(z, _m33, Vector256.MultiplyAddEstimate(y, _m23, x * _m13)) + _m43 - _originZ;
            var offset = Vector256.Sqrt(dx * dx + dy * dy + dz * dz) * _speed;

            Unsafe.Add(ref block, SlotX) = x;
            Unsafe.Add(ref block, SlotY) = y;
            Unsafe.Add(ref block, SlotZ) = z;
            Unsafe.Add(ref block, SlotOffset) = offset;
            Unsafe.Add(ref block, SlotInBand) = Vector256.LessThan(_bandStart, offset) & Vector256.LessThan(offset, _bandEnd);
        }

        // Adds the displacement to the lanes in the band and joins x, y and z back into vertices.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Displace(ref Vector256<float> block, ref float from, ref float to)
        {
            var inBand = Unsafe.Add(ref block, SlotInBand);
            Vector256<float> a, b, c;
            if (inBand == Vector256<float>.Zero)
            {
                a = Vector256.LoadUnsafe(ref from);
                b = Vector256.LoadUnsafe(ref from, Lanes);
                c = Vector256.LoadUnsafe(ref from, Lanes * 2);
            }
            else
            {
                var e = Unsafe.Add(ref block, SlotOffset);
                var x = Unsafe.Add(ref block, SlotX);
                var y = Unsafe.Add(ref block, SlotY);
                var z = Unsafe.Add(ref block, SlotZ);
                x = Select(inBand, x + _directionX * e * _amplitude, x);
                y = Select(inBand, y + _directionY * e * _amplitude, y);
                z = Select(inBand, z + _directionZ * e * _amplitude, z);
                var tx = Vector256.Shuffle(x, Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5));
                var ty = Vector256.Shuffle(y, Vector256.Create(5, 0, 3, 6, 1, 4, 7, 2));
                var tz = Vector256.Shuffle(z, Vector256.Create(2, 5, 0, 3, 6, 1, 4, 7));
                a = At036(tx, At147(ty, tz));
                b = At147(tx, At25(ty, tz));
                c = At25(tx, At036(ty, tz));
            }
            a.StoreUnsafe(ref to);
            b.StoreUnsafe(ref to, Lanes);
            c.StoreUnsafe(ref to, Lanes * 2);
        }
    }

    // Eight vertices are 24 floats in three vectors; each coordinate sits at lanes 0, 3, 6 of one vector,
    // 1, 4, 7 of another and 2, 5 of the third. These take those lanes from the first argument, the rest from the second.
    private static Vector256<float> At036(Vector256<float> these, Vector256<float> rest) =>
        Avx.IsSupported ? Avx.Blend(rest, these, 0b0100_1001) : Vector256.ConditionalSelect(Vector256.Create(-1, 0, 0, -1, 0, 0, -1, 0).AsSingle(), these, rest);

    private static Vector256<float> At147(Vector256<float> these, Vector256<float> rest) =>
        Avx.IsSupported ? Avx.Blend(rest, these, 0b1001_0010) : Vector256.ConditionalSelect(Vector256.Create(0, -1, 0, 0, -1, 0, 0, -1).AsSingle(), these, rest);

    private static Vector256<float> At25(Vector256<float> these, Vector256<float> rest) =>
        Avx.IsSupported ? Avx.Blend(rest, these, 0b0010_0100) : Vector256.ConditionalSelect(Vector256.Create(0, 0, -1, 0, 0, -1, 0, 0).AsSingle(), these, rest);

    private static Vector256<float> Select(Vector256<float> mask, Vector256<float> whereSet, Vector256<float> elsewhere) =>
        Avx.IsSupported ? Avx.BlendVariable(elsewhere, whereSet, mask) : Vector256.ConditionalSelect(mask, whereSet, elsewhere);
}

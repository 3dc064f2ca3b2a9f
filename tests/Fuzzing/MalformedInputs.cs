/*
 * Builds the byte arrays a fuzzing run feeds to the message decoder. The constructor serializes a
 * default instance of each type named by a union attribute on Message, keeps it as a seed beside
 * the given traffic, and derives a fixed list of encodings with one member wrong at a time. Next
 * hands out that list by index and then falls through to Mutate, which edits a copy drawn from
 * either list. Mutate draws from one seeded Random, so the same traffic, seed and order of calls
 * give the same bytes again, while calls from several threads would need a lock.
 */
using System.Buffers;
using System.Reflection;
using MessagePack;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Fuzzing;

/// <summary>
/// Malformed messages: every member of every message type in turn given a wrong value (nil, another kind, huge,
/// negative, nested deep), and random mutations of those and of real traffic.
/// </summary>
public sealed class MalformedInputs
{
    /// <summary>
    /// Serves two uses: WrongInEveryMember puts an entry in place of a whole member, and Mutate
    /// inserts one at an arbitrary offset. The list has 25 entries, so a message type of 3 members
    /// yields 3 * 25 + 2 = 77 generated inputs.
    /// </summary>
    private static readonly byte[][] BadValues =
    [
        [0xC0], [0xC3], [0x01], [0xFF], [0xD2, 0x80, 0, 0, 0], [0xCF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF],
        [0xCB, 0x7F, 0xF8, 0, 0, 0, 0, 0, 0], [0xA1, 0x78], [0xC4, 0x01, 0x00], [0x80], [0x90], [0x91, 0xC0], [0x92, 0xA1, 0x78, 0xC0],
        [0x81, 0xA1, 0x61, 0xC0], [0x81, 0xA0, 0x01], [0xD4, 0x07, 0x00], [0xD6, 0x02, 0, 0, 0, 0],
        [0xDD, 0xFF, 0xFF, 0xFF, 0xFF], [0xDF, 0xFF, 0xFF, 0xFF, 0xFF], [0xDB, 0xFF, 0xFF, 0xFF, 0xFF], [0xC1],
        Huge(9000), ManyItems(2000), Deep(200), [0xD9, 0x03, 0xFF, 0xFE, 0xFD],
    ];

    private static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0x90, 0xC0, 0xC1, 0xC2, 0xC3, 0xCC, 0xD2, 0xD9, 0xDB, 0xDC, 0xDD, 0xDE, 0xDF, 0xFF];

    private readonly List<byte[]> _generated = [];
    private readonly List<byte[]> _seeds;
    private readonly Random _random;

    /// <summary>
    /// Each union type needs a public parameterless constructor, since Activator.CreateInstance
    /// throws without one.
    /// </summary>
    public MalformedInputs(IEnumerable<byte[]> traffic, int seed)
    {
        _random = new Random(seed);
        _seeds = [.. traffic];
        foreach (var type in typeof(Message).GetCustomAttributes<UnionAttribute>().Select(u => u.SubType))
        {
            var encoded = Wire.Serialize((Message)Activator.CreateInstance(type)!);
            _seeds.Add(encoded);
            _generated.AddRange(WrongInEveryMember(encoded));
        }
    }

    public int GeneratedCount => _generated.Count;

    /// <summary>The generated ones in order first, then mutations without end.</summary>
    public byte[] Next(long index) => index < _generated.Count ? _generated[(int)index] : Mutate();

    public byte[] Mutate()
    {
        var pool = _random.Next(2) == 0 ? _seeds : _generated;
        // The list is a copy, so edits do not leak into the pool that later calls draw from.
        var bytes = new List<byte>(pool[_random.Next(pool.Count)]);
        // Makes one to four edits, as the upper bound of Next is exclusive.
        for (var n = _random.Next(1, 5); n > 0; n--)
        {
            var at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
            // A case whose guard fails lands in default with roll 5, so an empty buffer grows
            // instead of being indexed.
            switch (_random.Next(6))
            {
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[at] = Interesting[_random.Next(Interesting.Length)]; break;
                case 2: bytes.InsertRange(at, BadValues[_random.Next(BadValues.Length)]); break;
                // Cuts 1 to 7 bytes but stops at the end: at offset 8 of 10, a draw of 5 removes
                // 2.
                case 3 when bytes.Count > 1: bytes.RemoveRange(at, Math.Min(_random.Next(1, 8), bytes.Count - at)); break;
                case 4 when bytes.Count > 1: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    var other = _seeds[_random.Next(_seeds.Count)];
                    bytes.AddRange(other.AsSpan(_random.Next(other.Length)).ToArray());
                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>A message is a union: [type key, [member, member, ...]]; each member in turn is replaced.</summary>
    private static IEnumerable<byte[]> WrongInEveryMember(byte[] encoded)
    {
        var reader = new MessagePackReader(encoded);
        reader.ReadArrayHeader();
        var key = reader.ReadInt32();
        if (reader.NextMessagePackType != MessagePackType.Array)
        {
            yield break;
        }

        var count = reader.ReadArrayHeader();
        // MessagePackReader is a ref struct and cannot live across a yield return, so the members
        // are copied out before the first result.
        var members = new List<byte[]>();
        for (var i = 0; i < count; i++)
        {
            members.Add(reader.ReadRaw().ToArray());
        }

        for (var i = 0; i < count; i++)
        {
            foreach (var bad in BadValues)
            {
                // Union lists the members at once, so the lambda runs while i and bad still have
                // this turn's values.
                yield return Union(key, members.Select((m, j) => j == i ? bad : m));
            }
        }

        yield return Union(key, members.Take(Math.Max(0, count - 1)));
        yield return Union(key, [.. members, [0xC0], [0x01]]);
    }

    private static byte[] Union(int key, IEnumerable<byte[]> members)
    {
        var list = members.ToList();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(2);
        writer.Write(key);
        writer.WriteArrayHeader(list.Count);
        foreach (var member in list)
        {
            writer.WriteRaw(member);
        }

        // The writer hands its pending bytes to the buffer only on Flush; without it WrittenSpan
        // would come up short.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static byte[] Huge(int length) => MessagePackSerializer.Serialize(new string('h', length));

    private static byte[] ManyItems(int count) => MessagePackSerializer.Serialize(Enumerable.Range(0, count).ToArray());

    private static byte[] Deep(int depth) => [.. Enumerable.Repeat((byte)0x91, depth), 0xC0];
}

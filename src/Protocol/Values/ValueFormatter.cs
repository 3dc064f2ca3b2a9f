/*
 * Writes and reads loosely typed values as MessagePack, choosing the format by the value's runtime
 * type when writing and by the next wire type when reading. Lists and maps call back into
 * Serialize and Deserialize for their items, while vectors, quaternions, colours and rectangles
 * travel as extensions made of little-endian floats. A round trip keeps the content but not always
 * the type: small integers and enums come back as int, lists as object arrays and maps as
 * dictionaries with text keys.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Splashmoor.Protocol.Values;

/// <summary>
/// Encodes property values, remote-call arguments and serialization values: the kinds a state-machine
/// variable holds plus byte arrays, arrays and text-keyed maps. Anything else is refused on the writing side.
/// </summary>
internal sealed class ValueFormatter : IMessagePackFormatter<object?>
{
    public static readonly ValueFormatter Instance = new();

    /// <summary>
    /// These codes are part of the wire format, so both ends must agree on them. IsKnownExtension
    /// relies on their running from 1 to 6 without a gap; a new code must also widen that range
    /// and, unless it has four floats, get an arm in FloatsOf.
    /// </summary>
    private const sbyte Vector2Code = 1;
    private const sbyte Vector3Code = 2;
    private const sbyte QuaternionCode = 3;
    private const sbyte ColorCode = 4;
    private const sbyte RectCode = 5;
    private const sbyte Vector4Code = 6;

    /// <summary>
    /// The order of cases matters: a byte[] is also an IList, and would go out as an array of
    /// numbers if that case came first.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer, object? value, MessagePackSerializerOptions options)
    {
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case bool b: writer.Write(b); break;
            case int i: writer.Write(i); break;
            case long l: writer.Write(l); break;
            case float f: writer.Write(f); break;
            case double d: writer.Write(d); break;
            case string s: writer.Write(s); break;
            case byte[] bytes: writer.Write(bytes); break;
            // Widened to long without loss, so the original type is not kept: a byte 5 returns as
            // an int, a uint of 3,000,000,000 as a long. A ulong is not listed and is refused
            // below.
            case byte or sbyte or short or ushort or uint: writer.Write(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Enum e: writer.Write(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Vector2 v: WriteFloats(ref writer, Vector2Code, v.X, v.Y); break;
            case Vector3 v: WriteFloats(ref writer, Vector3Code, v.X, v.Y, v.Z); break;
            case Vector4 v: WriteFloats(ref writer, Vector4Code, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: WriteFloats(ref writer, QuaternionCode, q.X, q.Y, q.Z, q.W); break;
            case WireColor c: WriteFloats(ref writer, ColorCode, c.R, c.G, c.B, c.A); break;
            case WireRect r: WriteFloats(ref writer, RectCode, r.X, r.Y, r.Width, r.Height); break;
            case IDictionary map: WriteMap(ref writer, map, options); break;
            case IList list: WriteList(ref writer, list, options); break;
            // May be reached deep inside a list or map, after headers and earlier items were
            // written, so output from a failed call is incomplete and must not be used.
            default: throw new NotSupportedException(WireValues.RefusalMessage(value));
        }
    }

    public object? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil: reader.ReadNil(); return null;
            case MessagePackType.Boolean: return reader.ReadBoolean();
            case MessagePackType.Integer:
                var whole = reader.ReadInt64();
                // The cast to object keeps the conditional from widening both branches to long. A
                // long 5 therefore returns as an int, while 3,000,000,000 stays a long.
                return whole is >= int.MinValue and <= int.MaxValue ? (object)(int)whole : whole;
            case MessagePackType.Float:
                // Here too the cast matters: without it a float would be converted and boxed as a
                // double.
                return reader.NextCode == MessagePackCode.Float32 ? (object)reader.ReadSingle() : reader.ReadDouble();
            case MessagePackType.String: return reader.ReadString();
            // Copies the bytes out, so the value does not depend on the reader's buffer
            // afterwards.
            case MessagePackType.Binary: return reader.ReadBytes()?.ToArray();
            case MessagePackType.Array: return ReadList(ref reader, options);
            case MessagePackType.Map: return ReadMap(ref reader, options);
            case MessagePackType.Extension: return ReadExtension(ref reader);
            default: throw new MessagePackSerializationException("Unknown value kind on the wire.");
        }
    }

    private static void WriteFloats(ref MessagePackWriter writer, sbyte code, params ReadOnlySpan<float> values)
    {
        // Room for four floats, the most any caller passes. Only the used part is sent: 8 bytes
        // for a Vector2, 12 for a Vector3.
        Span<byte> bytes = stackalloc byte[16];
        for (var i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes[(i * 4)..], values[i]);
        }

        writer.WriteExtensionFormat(new ExtensionResult(code, bytes[..(values.Length * 4)].ToArray()));
    }

    private void WriteMap(ref MessagePackWriter writer, IDictionary map, MessagePackSerializerOptions options)
    {
        writer.WriteMapHeader(map.Count);
        // Enumerating through IDictionary yields DictionaryEntry items even for a generic
        // dictionary.
        foreach (DictionaryEntry entry in map)
        {
            if (entry.Key is not string key)
            {
                throw new NotSupportedException("Only text keys can be sent over the network.");
            }

            writer.Write(key);
            Serialize(ref writer, entry.Value, options);
        }
    }

    private void WriteList(ref MessagePackWriter writer, IList list, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(list.Count);
        foreach (var item in list)
        {
            Serialize(ref writer, item, options);
        }
    }

    private object?[] ReadList(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        var count = reader.ReadArrayHeader();
        // Counts one more level and throws beyond the options' maximum, which bounds the
        // recursion. It stands before the try, so a refused step is not undone by the finally.
        options.Security.DepthStep(ref reader);
        try
        {
            var items = new object?[count];
            for (var i = 0; i < count; i++)
            {
                items[i] = Deserialize(ref reader, options);
            }

            return items;
        }
        finally
        {
            // Restores the depth for what follows; otherwise many small lists side by side would
            // count as deeply nested.
            reader.Depth--;
        }
    }

    private Dictionary<string, object?> ReadMap(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        var count = reader.ReadMapHeader();
        options.Security.DepthStep(ref reader);
        try
        {
            // The count comes from the sender, so it sets the initial capacity only up to 64; a
            // larger map grows as entries are really read. Ordinal comparison keeps keys that
            // differ in case apart.
            var map = new Dictionary<string, object?>(Math.Min(count, 64), StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString() ?? throw new MessagePackSerializationException("A map key is missing.");
                // The indexer lets the last of several equal keys win, where Add would throw.
                map[key] = Deserialize(ref reader, options);
            }

            return map;
        }
        finally
        {
            reader.Depth--;
        }
    }

    /// <summary>Whether an extension of this code and length decodes as a value.</summary>
    internal static bool IsKnownExtension(sbyte typeCode, uint length) => typeCode is >= Vector2Code and <= Vector4Code && length == FloatsOf(typeCode) * 4;

    /// <summary>
    /// Unknown codes also give 4, so the result means something only together with the range test
    /// in IsKnownExtension.
    /// </summary>
    private static int FloatsOf(sbyte typeCode) => typeCode switch
    {
        Vector2Code => 2,
        Vector3Code => 3,
        _ => 4,
    };

    private static object ReadExtension(ref MessagePackReader reader)
    {
        var ext = reader.ReadExtensionFormat();
        Span<float> f = stackalloc float[4];
        var count = FloatsOf(ext.TypeCode);
        // The length must match exactly: a Vector3 with 16 bytes is refused, not cut short. After
        // this test the loop below cannot run past the data.
        if (!IsKnownExtension(ext.TypeCode, (uint)ext.Data.Length))
        {
            throw new MessagePackSerializationException("Unknown value extension on the wire.");
        }

        // The data may be spread over several buffer segments; one array lets each float be read
        // at a fixed offset.
        var data = ext.Data.ToArray();
        for (var i = 0; i < count; i++)
        {
            f[i] = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(i * 4));
        }

        // The code is known by now, so only Vector4Code reaches the last arm.
        return ext.TypeCode switch
        {
            Vector2Code => new Vector2(f[0], f[1]),
            Vector3Code => new Vector3(f[0], f[1], f[2]),
            QuaternionCode => new Quaternion(f[0], f[1], f[2], f[3]),
            ColorCode => new WireColor(f[0], f[1], f[2], f[3]),
            RectCode => new WireRect(f[0], f[1], f[2], f[3]),
            _ => new Vector4(f[0], f[1], f[2], f[3]),
        };
    }
}

using System.Buffers;
using System.Text;
using MessagePack;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Validation;
using Splashmoor.Protocol.Values;

namespace Splashmoor.Protocol.Relay;

/// <summary>
/// Reads the envelope of the two messages a room relays most, serialization and remote calls, and writes the events
/// that pass them on, copying the values and arguments as encoded: the relay checks what it decides on (view ids,
/// targets, the method's length, that the payload is well formed and not too deep) and decodes nothing else. A
/// request of any other shape is left to the full decoder. One codec serves one thread; what it returns lives until
/// its next call. It accepts only what the full decoder and validation would: anything else goes the full way.
/// </summary>
public sealed class RelayCodec
{
    // Keys of the message union.
    private const int RpcRequestKey = 50;
    private const int RpcEventKey = 51;
    private const int SerializeRequestKey = 62;
    private const int SerializeEventKey = 63;

    // How deep the values and the arguments sit in their messages, so that a payload is held to the decoder's limit.
    private const int ValuesDepth = 5;
    private const int ArgumentsDepth = 3;

    private readonly MessageLimits _limits;
    private readonly ArrayBufferWriter<byte> _output = new(1024);
    private readonly List<RelayedUpdate> _updates = [];
    private byte[] _input = new byte[1024];
    private int _inputLength;

    public RelayCodec(MessageLimits limits) => _limits = limits;

    public static bool IsSerializeRequest(ReadOnlySpan<byte> message) => UnionKey(message) == SerializeRequestKey;

    public static bool IsRpcRequest(ReadOnlySpan<byte> message) => UnionKey(message) == RpcRequestKey;

    /// <summary>The updates of a serialization request; false when the request has another shape or would be refused.</summary>
    public bool TryReadSerialize(ReadOnlySpan<byte> message, out IReadOnlyList<RelayedUpdate> updates)
    {
        updates = _updates;
        _updates.Clear();
        var reader = Load(message);
        try
        {
            reader.ReadArrayHeader();
            reader.ReadInt32();
            if (reader.ReadArrayHeader() != 1)
            {
                return false;
            }

            var count = reader.ReadArrayHeader();
            if (count > _limits.MaxArrayLength)
            {
                return false;
            }

            for (var i = 0; i < count; i++)
            {
                if (reader.ReadArrayHeader() != 2)
                {
                    return false;
                }

                var viewId = reader.ReadInt32();
                var start = (int)reader.Consumed;
                if (!ViewIds.IsValid(viewId))
                {
                    return false;
                }

                if (!TrySkipValues(ref reader, ValuesDepth))
                {
                    return false;
                }

                _updates.Add(new RelayedUpdate(viewId, start, (int)reader.Consumed - start));
            }

            return reader.End;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>The parts of a remote-call request; false when the request has another shape or would be refused.</summary>
    public bool TryReadCall(ReadOnlySpan<byte> message, out RelayedCall call)
    {
        call = default;
        var reader = Load(message);
        try
        {
            reader.ReadArrayHeader();
            reader.ReadInt32();
            if (reader.ReadArrayHeader() != 5)
            {
                return false;
            }

            var viewId = reader.ReadInt32();
            var methodStart = (int)reader.Consumed;
            if (reader.NextMessagePackType != MessagePackType.String || !reader.TryReadStringSpan(out var method))
            {
                return false;
            }

            var methodEnd = (int)reader.Consumed;
            var argumentsStart = methodEnd;
            if (!TrySkipValues(ref reader, ArgumentsDepth))
            {
                return false;
            }

            var argumentsEnd = (int)reader.Consumed;
            var target = reader.ReadByte();
            var targetActor = reader.ReadInt32();
            var methodChars = Encoding.UTF8.GetCharCount(method);
            call = new RelayedCall(viewId, methodStart, methodEnd - methodStart, methodChars, argumentsStart, argumentsEnd - argumentsStart,
                (RpcTarget)target, targetActor);
            return reader.End && methodChars > 0 && methodChars <= _limits.MaxNameLength && ViewIds.IsValid(viewId)
                && Enum.IsDefined(call.Target) && targetActor >= 0;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>The serialization event of the given updates of the last request read.</summary>
    public ReadOnlySpan<byte> WriteSerializeEvent(int senderActor, IReadOnlyList<RelayedUpdate> updates, int sentServerTimestamp)
    {
        _output.ResetWrittenCount();
        var writer = new MessagePackWriter(_output);
        writer.WriteArrayHeader(2);
        writer.Write(SerializeEventKey);
        writer.WriteArrayHeader(3);
        writer.Write(senderActor);
        writer.WriteArrayHeader(updates.Count);
        for (var i = 0; i < updates.Count; i++)
        {
            var update = updates[i];
            writer.WriteArrayHeader(2);
            writer.Write(update.ViewId);
            writer.WriteRaw(_input.AsSpan(update.ValuesStart, update.ValuesLength));
        }

        writer.Write(sentServerTimestamp);
        writer.Flush();
        return _output.WrittenSpan;
    }

    /// <summary>The remote-call event of the last request read.</summary>
    public ReadOnlySpan<byte> WriteRpcEvent(int senderActor, in RelayedCall call, int sentServerTimestamp)
    {
        _output.ResetWrittenCount();
        var writer = new MessagePackWriter(_output);
        writer.WriteArrayHeader(2);
        writer.Write(RpcEventKey);
        writer.WriteArrayHeader(5);
        writer.Write(senderActor);
        writer.Write(call.ViewId);
        writer.WriteRaw(_input.AsSpan(call.MethodStart, call.MethodLength));
        writer.WriteRaw(_input.AsSpan(call.ArgumentsStart, call.ArgumentsLength));
        writer.Write(sentServerTimestamp);
        writer.Flush();
        return _output.WrittenSpan;
    }

    // A union is written as [key, body]; a key below 128 is one byte.
    private static int UnionKey(ReadOnlySpan<byte> message) => message.Length > 2 && message[0] == 0x92 && message[1] < 0x80 ? message[1] : -1;

    private MessagePackReader Load(ReadOnlySpan<byte> message)
    {
        if (_input.Length < message.Length)
        {
            _input = new byte[Math.Max(message.Length, _input.Length * 2)];
        }

        message.CopyTo(_input);
        _inputLength = message.Length;
        return new MessagePackReader(_input.AsMemory(0, _inputLength));
    }

    /// <summary>Steps over an array of values, refusing what the decoder or the validation would refuse.</summary>
    private bool TrySkipValues(ref MessagePackReader reader, int depth) =>
        reader.NextMessagePackType == MessagePackType.Array && reader.TryReadArrayHeader(out var count) && count <= _limits.MaxArrayLength
        && TrySkipItems(ref reader, count, depth + 1, nesting: 1);

    private static bool TrySkipItems(ref MessagePackReader reader, long items, int depth, int nesting)
    {
        for (var i = 0L; i < items; i++)
        {
            if (!TrySkip(ref reader, depth, nesting))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Steps over one value as the value decoder reads it; the nesting counts the arrays and maps it sits in.</summary>
    private static bool TrySkip(ref MessagePackReader reader, int depth, int nesting)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Array or MessagePackType.Map when depth >= Wire.MaxValueDepth || nesting >= Wire.MaxValueNesting:
                return false;
            case MessagePackType.Array:
                return TrySkipItems(ref reader, reader.ReadArrayHeader(), depth + 1, nesting + 1);
            case MessagePackType.Map:
                var entries = reader.ReadMapHeader();
                for (var i = 0; i < entries; i++)
                {
                    if (reader.NextMessagePackType != MessagePackType.String || !reader.TryReadStringSpan(out _) || !TrySkip(ref reader, depth + 1, nesting + 1))
                    {
                        return false;
                    }
                }

                return true;
            case MessagePackType.Integer:
                reader.ReadInt64();
                return true;
            case MessagePackType.Extension:
                var header = reader.ReadExtensionFormatHeader();
                reader.ReadRaw(header.Length);
                return ValueFormatter.IsKnownExtension(header.TypeCode, header.Length);
            case MessagePackType.Nil or MessagePackType.Boolean or MessagePackType.Float or MessagePackType.String or MessagePackType.Binary:
                reader.Skip();
                return true;
            default:
                return false;
        }
    }
}

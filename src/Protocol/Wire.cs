using System.Buffers;
using MessagePack;
using MessagePack.Resolvers;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Values;

namespace Splashmoor.Protocol;

/// <summary>Encodes and decodes messages; decoding treats every packet as untrusted.</summary>
public static class Wire
{
    /// <summary>Deep enough for arrays of arrays inside a property table, shallow enough to stop a nesting bomb.</summary>
    public const int MaxValueDepth = 16;

    /// <summary>
    /// Arrays and maps one value may nest. The server relays a value inside a deeper message than the one it came in
    /// (a player's properties inside the joined-room answer, say), so a value must leave the envelope its room.
    /// </summary>
    public const int MaxValueNesting = 8;

    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create([ValueFormatter.Instance], [StandardResolver.Instance]))
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(MaxValueDepth));

    public static byte[] Serialize(Message message) => MessagePackSerializer.Serialize(message, Options);

    public static bool TryDeserialize(ReadOnlyMemory<byte> bytes, out Message? message)
    {
        try
        {
            message = MessagePackSerializer.Deserialize<Message>(bytes, Options);
            return message is not null;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or InvalidOperationException or ArgumentException or OverflowException)
        {
            message = null;
            return false;
        }
    }

    /// <summary>Decodes bytes that live only for the call, such as a receive buffer's.</summary>
    public static bool TryDeserialize(ReadOnlySpan<byte> bytes, out Message? message)
    {
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(bytes.Length, 1));
        try
        {
            bytes.CopyTo(copy);
            return TryDeserialize(copy.AsMemory(0, bytes.Length), out message);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    /// <summary>Checks that a value can be sent, with the reason when it cannot.</summary>
    public static bool CanSend(object? value, out string error)
    {
        try
        {
            MessagePackSerializer.Serialize<object?>(value, Options);
            error = "";
            return true;
        }
        catch (MessagePackSerializationException e) when (e.InnerException is NotSupportedException inner)
        {
            error = inner.Message;
            return false;
        }
    }
}

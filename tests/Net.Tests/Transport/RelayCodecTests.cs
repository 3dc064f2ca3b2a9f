/*
 * Holds the relay codec to the results of the full Wire serializer. Requests are written by Wire,
 * read by the codec without full decoding, passed on as events by the codec, and those events are
 * decoded by Wire again. So both must agree on the byte layout in both directions. For input it
 * won't handle, the codec returns false and leaves it to the full decoder.
 */
using System.Numerics;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Relay;
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Net.Tests.Transport;

public sealed class RelayCodecTests
{
    /// <summary>
    /// Made with default limits; the last test takes its limit from another default MessageLimits,
    /// so the two must stay alike.
    /// </summary>
    private readonly RelayCodec _codec = new(new MessageLimits());

    [Fact]
    public void Serialize_ReadAndPassedOn_DecodesAsTheEventTheFullWayWrites()
    {
        // The values cover a long beyond 32 bits, a vector, text and a nested array with a null;
        // the second update has no values at all and must still be read.
        var request = Wire.Serialize(new SerializeRequest
        {
            Updates = [new ViewUpdate { ViewId = 1001, Values = [5L << 40, new Vector3(1, 2, 3), "text", new object?[] { 1, null }] }, new ViewUpdate { ViewId = 1002, Values = [] }],
        });

        Assert.True(RelayCodec.IsSerializeRequest(request));
        Assert.True(_codec.TryReadSerialize(request, out var updates));
        Assert.Equal([1001, 1002], updates.Select(u => u.ViewId));
        // Passing on one update of two shows that the codec can lift a single update out of the
        // request. The 3 and 77 come back below as sender and server time.
        var passed = _codec.WriteSerializeEvent(3, [updates[0]], 77).ToArray();

        Assert.True(Wire.TryDeserialize(passed, out var message));
        var relayed = Assert.IsType<SerializeEvent>(message);
        Assert.Equal((3, 77), (relayed.SenderActor, relayed.SentServerTimestamp));
        var update = Assert.Single(relayed.Updates);
        Assert.Equal(1001, update.ViewId);
        Assert.Equal([5L << 40, new Vector3(1, 2, 3), "text", new object?[] { 1, null }], update.Values);
    }

    [Fact]
    public void Rpc_ReadAndPassedOn_DecodesAsTheEventTheFullWayWrites()
    {
        var request = Wire.Serialize(new RpcRequest { ViewId = 2001, Method = "Hé", Arguments = [1.5f, new byte[] { 1, 2 }], Target = RpcTarget.Others });

        Assert.True(RelayCodec.IsRpcRequest(request));
        Assert.True(_codec.TryReadCall(request, out var call));
        // "Hé" is 2 characters but 3 bytes in UTF-8, so the 2 here proves that MethodChars counts
        // characters. TargetActor is 0 as the request names none.
        Assert.Equal((2001, 2, RpcTarget.Others, 0), (call.ViewId, call.MethodChars, call.Target, call.TargetActor));

        Assert.True(Wire.TryDeserialize(_codec.WriteRpcEvent(4, call, 9).ToArray(), out var message));
        var relayed = Assert.IsType<RpcEvent>(message);
        Assert.Equal((4, 2001, "Hé", 9), (relayed.SenderActor, relayed.ViewId, relayed.Method, relayed.SentServerTimestamp));
        Assert.Equal([1.5f, new byte[] { 1, 2 }], relayed.Arguments);
    }

    [Fact]
    public void Payload_NestedTooDeepCutShortOrTooLong_IsLeftToTheFullDecoder()
    {
        // Forty arrays deep in an update's values, built by hand since the encoder refuses to write it.
        var deep = new List<byte> { 0x92, 62, 0x91, 0x91, 0x92, 0xCD, 0x03, 0xE9 };
        deep.AddRange(Enumerable.Repeat((byte)0x91, 40));
        deep.Add(0x01);
        var request = Wire.Serialize(new RpcRequest { ViewId = 2001, Method = "Ping", Arguments = [1, 2, 3] });

        Assert.False(_codec.TryReadSerialize(deep.ToArray(), out _));
        // The request is sound up to the cut, so the codec has to notice that the end is missing.
        Assert.False(_codec.TryReadCall(request.AsSpan(0, request.Length - 3), out _));
        Assert.False(_codec.TryReadCall([0x92, 50, 0x90], out _));

        // More items than validation lets an array have, in the arguments and in the updates.
        var limit = new MessageLimits().MaxArrayLength;
        // One above the limit is the smallest count that must be refused.
        var tooMany = new RpcRequest { ViewId = 2001, Method = "Ping", Arguments = [.. Enumerable.Repeat<object?>(1, limit + 1)] };
        Assert.False(_codec.TryReadCall(Wire.Serialize(tooMany), out _));
        // Each update has an empty Values, so it is the number of updates that breaks the limit,
        // not what is in them.
        var updates = new SerializeRequest { Updates = [.. Enumerable.Range(1, limit + 1).Select(i => new ViewUpdate { ViewId = i, Values = [] })] };
        Assert.False(_codec.TryReadSerialize(Wire.Serialize(updates), out _));
    }
}

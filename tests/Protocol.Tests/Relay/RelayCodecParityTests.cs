/*
 * Compares the relay's fast reader with the full decoder and validator. One test damages valid
 * requests at random and demands that whatever RelayCodec takes, MessageValidator.TryDecode takes
 * as well; the others give the fast reader requests just past a limit and expect a refusal. Takes
 * picks the fast reader for a packet and Mutate makes the damaged copies.
 */
using System.Numerics;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Relay;
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Protocol.Tests.Relay;

/// <summary>
/// The relay's fast way passes payloads on undecoded, so it must never take a request that the full decoder and
/// validation would refuse: everything it takes, they take too.
/// </summary>
public sealed class RelayCodecParityTests
{
    /// <summary>
    /// Codec and validator must share these limits, or their answers could not be compared. Small
    /// values keep the requests at the boundary short.
    /// </summary>
    private static readonly MessageLimits Limits = new() { MaxNameLength = 16, MaxArrayLength = 8 };

    // Bytes that turn a value into something else: nil, the widest integers, long arrays and maps, extensions.
    private static readonly byte[] Interesting = [0xC0, 0xCF, 0xD3, 0xDC, 0xDD, 0xDE, 0xDF, 0x9F, 0x8F, 0xC7, 0xD4, 0xD6, 0xD7, 0xD8, 0xA0, 0xD9, 0xFF, 0x00, 0x7F];

    /// <summary>
    /// The samples cover both request kinds, with flat and nested values, so edits can land inside
    /// arrays, maps, strings and vectors.
    /// </summary>
    public static TheoryData<string, Message> Requests => new()
    {
        { "updates", new SerializeRequest { Updates = [new ViewUpdate { ViewId = 1001, Values = [1, 2.5f, "t", new Vector3(1, 2, 3)] }, new ViewUpdate { ViewId = 2001, Values = [] }] } },
        { "nested update", new SerializeRequest { Updates = [new ViewUpdate { ViewId = 1001, Values = [new object?[] { new object?[] { 1 } }, new Dictionary<string, object?> { ["k"] = Quaternion.Identity }] }] } },
        { "call", new RpcRequest { ViewId = 1001, Method = "Boost", Arguments = [1, "x", new byte[] { 1 }], Target = RpcTarget.Others } },
        { "call with a map", new RpcRequest { ViewId = 1, Method = "M", Arguments = [new Dictionary<string, object?> { ["a"] = new object?[] { 1L << 40 } }], Target = RpcTarget.AllViaServer } },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void MutatedRequest_TheFastWayTakes_TheValidationTakesToo(string name, Message request)
    {
        var codec = new RelayCodec(Limits);
        var valid = Wire.Serialize(request);
        // The undamaged request must be taken first; a fast reader that refused everything would
        // otherwise agree with any validator.
        Assert.True(Takes(codec, valid), $"{name}: the fast way refuses the valid request");

        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(19);
        var taken = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var mutated = Mutate(valid, random);
            // A refusal proves nothing either way: the fast reader may be stricter than the full
            // way, but never looser.
            if (!Takes(codec, mutated))
            {
                continue;
            }

            taken++;
            var accepted = MessageValidator.TryDecode(mutated, Limits, out var message, out var error);
            Assert.True(accepted, $"{name}: the fast way took {Convert.ToHexString(mutated)}, which the validation refuses: {error}");
            // The full way must also read the same kind of message as the one the mutation started
            // from.
            Assert.IsType(request.GetType(), message);
        }

        // Guards against an empty pass: at least 101 of the 20,000 mutations have to reach the
        // comparison.
        Assert.True(taken > 100, $"{name}: only {taken} mutations were taken, too few to show anything");
    }

    /// <summary>
    /// Each case breaks one rule. The long method has 17 letters against a limit of 16.
    /// </summary>
    [Theory]
    [InlineData("method too long", 1001, "ABCDEFGHIJKLMNOPQ", RpcTarget.All)]
    [InlineData("empty method", 1001, "", RpcTarget.All)]
    [InlineData("no view", 0, "M", RpcTarget.All)]
    [InlineData("unknown target", 1001, "M", (RpcTarget)99)]
    public void RefusedCall_IsLeftToTheFullWay(string name, int viewId, string method, RpcTarget target)
    {
        var request = Wire.Serialize(new RpcRequest { ViewId = viewId, Method = method, Target = target });

        Assert.False(new RelayCodec(Limits).TryReadCall(request, out _), name);
    }

    [Fact]
    public void TooManyValuesOrNestedTooDeep_IsLeftToTheFullWay()
    {
        var codec = new RelayCodec(Limits);
        object? deep = 1;
        // Wraps the number in MaxValueNesting arrays; the values array adds one more level, which
        // goes over the limit.
        for (var i = 0; i < Wire.MaxValueNesting; i++)
        {
            deep = new object?[] { deep };
        }

        // The values array itself is the first level, so eight more inside it is one too many.
        Assert.False(codec.TryReadSerialize(Wire.Serialize(new SerializeRequest { Updates = [new ViewUpdate { ViewId = 1001, Values = [deep] }] }), out _));
        // Taking off the outermost array lands exactly on the limit, which must still be accepted.
        Assert.True(codec.TryReadSerialize(Wire.Serialize(new SerializeRequest { Updates = [new ViewUpdate { ViewId = 1001, Values = [((object?[])deep!)[0]] }] }), out _));
        // Nine arguments against a limit of eight; the next line does the same with nine updates.
        Assert.False(codec.TryReadCall(Wire.Serialize(new RpcRequest { ViewId = 1001, Method = "M", Arguments = new object?[Limits.MaxArrayLength + 1] }), out _));
        Assert.False(codec.TryReadSerialize(Wire.Serialize(new SerializeRequest { Updates = [.. Enumerable.Range(0, Limits.MaxArrayLength + 1).Select(_ => new ViewUpdate { ViewId = 1001 })] }), out _));
    }

    /// <summary>
    /// A packet of neither kind counts as refused. One that looks like a serialize request is never
    /// tried as a call.
    /// </summary>
    private static bool Takes(RelayCodec codec, byte[] bytes) =>
        RelayCodec.IsSerializeRequest(bytes) ? codec.TryReadSerialize(bytes, out _) : RelayCodec.IsRpcRequest(bytes) && codec.TryReadCall(bytes, out _);

    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        // The upper bound is exclusive, so a copy gets one to three edits.
        for (var edits = random.Next(1, 4); edits > 0; edits--)
        {
            // The envelope's first two bytes stay, so that most mutations still reach the fast way.
            var at = random.Next(2, bytes.Count);
            // About one value in three is any byte at all; the rest come from the list, as they
            // are likelier to change how the following bytes are read.
            var value = random.Next(3) == 0 ? (byte)random.Next(256) : Interesting[random.Next(Interesting.Length)];
            switch (random.Next(4))
            {
                case 0:
                    bytes[at] = value;
                    break;
                case 1:
                    bytes.Insert(at, value);
                    break;
                // Removal needs more than three bytes, so at least one stays after the two fixed
                // ones for the next edit to pick. A shorter packet falls to the bit flip below.
                case 2 when bytes.Count > 3:
                    bytes.RemoveAt(at);
                    break;
                default:
                    // Flips a single bit, so the byte always changes, which a plain overwrite does
                    // not ensure.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
            }
        }

        return [.. bytes];
    }
}

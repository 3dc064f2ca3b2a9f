/*
 * Takes property values the whole way a client's properties go: ToWire, Wire.Serialize,
 * Wire.TryDeserialize and FromWire, with a PropertiesChangedEvent as the carrier. What comes out
 * must equal what went in. A type without a wire form is refused by TryToWire, which returns false
 * and names the type in its error.
 */
using System.Numerics;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Tests;

public sealed class WireConversionTests
{
    /// <summary>
    /// 5,000,000,000 doesn't fit an int, and 1.5f and 2.25 are a float and a double, so a
    /// conversion that merges number types is caught.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null, true, 7, -7, 5_000_000_000L, 1.5f, 2.25, "text", new byte[] { 1, 2, 3 },
        new Vector2(1, 2), new Vector3(1, 2, 3), new Quaternion(1, 2, 3, 4), new Color(0.1f, 0.2f, 0.3f, 0.4f), new Rect(1, 2, 3, 4),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void PropertyValue_SentAndReceived_KeepsItsKindAndValue(object? value)
    {
        var sent = new PropertiesChangedEvent { Properties = WireConversion.ToWire(new PropertyTable { ["v"] = value }) };

        Assert.True(Wire.TryDeserialize(Wire.Serialize(sent), out var message));
        var received = WireConversion.FromWire(((PropertiesChangedEvent)message!).Properties)["v"];

        // Compared apart from the value, so an int that returns as a long fails with both types
        // named; for null both sides are null.
        Assert.Equal(value?.GetType(), received?.GetType());
        Assert.Equal(value, received);
    }

    [Fact]
    public void PropertyValue_NestedArrays_KeepTheirItems()
    {
        var table = new PropertyTable { ["list"] = new object?[] { 1, "two", new[] { 3f } } };

        Assert.True(Wire.TryDeserialize(Wire.Serialize(new PropertiesChangedEvent { Properties = WireConversion.ToWire(table) }), out var message));
        var list = (object?[])WireConversion.FromWire(((PropertiesChangedEvent)message!).Properties)["list"]!;

        Assert.Equal(1, list[0]);
        Assert.Equal("two", list[1]);
        // Sent as a float array but compared as an object array: the items must survive with their
        // type, while the array's own element type isn't asked for.
        Assert.Equal(new object?[] { 3f }, list[2]);
    }

    [Fact]
    public void PropertyValue_OfAnUnknownKind_IsRefusedWithAReason()
    {
        Assert.False(WireConversion.TryToWire(new PropertyTable { ["v"] = new Uri("http://x") }, out _, out var error));
        Assert.Contains("System.Uri", error, StringComparison.Ordinal);
    }
}

/*
 * Gives Wire.TryDeserialize malformed packets, an empty one included; it must return false, and an
 * exception fails the test.
 */
namespace Splashmoor.Protocol.Tests;

public sealed class WireTests
{
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xC1 })]
    [InlineData(new byte[] { 0x92, 0x7F, 0xC0 })]
    [InlineData(new byte[] { 0x92, 0x09, 0x94, 0x01 })]
    public void Packet_Malformed_IsRejectedWithoutThrowing(byte[] bytes)
    {
        Assert.False(Wire.TryDeserialize(bytes, out _));
    }
}

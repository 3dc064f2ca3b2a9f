namespace Splashmoor.Game.Actions;

/// <summary>
/// Player counts travel in one byte. A count outside it is held at the nearest end instead of wrapped, so that 260
/// asks for 255 players, not 4, and a negative count for no limit.
/// </summary>
internal static class PlayerCounts
{
    public static byte ToByte(int count) => (byte)Math.Clamp(count, 0, byte.MaxValue);
}

/*
 * Converts between a room listing and the forms the directory scripts and channel use. PublishArgs
 * and Encode produce what is sent; TryParse reads what comes back, where the first byte tells a
 * put ('P') from a removal ('-'). A put has four text fields, each closed by a bar, and then the
 * serialized listing; a removal has a version, a bar and the name. An entry with a null Listing
 * therefore means that the room is gone.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Rooms;
using StackExchange.Redis;

namespace Splashmoor.Server.Redis;

/// <summary>
/// One change of the shared directory as the scripts write it: a room put with its version, sequence, reservation and
/// game server, or a room removed. Read from Redis, so checked like anything from outside.
/// </summary>
internal readonly record struct DirectoryEntry(long Version, string Name, RoomListing? Listing)
{
    private const int HeaderFields = 4;

    /// <summary>The values of a room that the publish script takes after the game server.</summary>
    public static RedisValue[] PublishArgs(RoomListing listing) =>
    [
        listing.GameServer.Id,
        listing.Name,
        listing.IsOpen ? 1 : 0,
        (int)listing.MaxPlayers,
        listing.TakenSlots,
        JsonSerializer.Serialize(listing.UserIds),
        JsonSerializer.Serialize(listing.ExpectedUsers),
        Encode(listing),
    ];

    public static byte[] Encode(RoomListing listing) => Wire.Serialize(new RoomListingUpdate { Listing = listing.ToData() });

    /// <summary>
    /// Use entry only when this returns true. Malformed input is answered with false, so a bad
    /// message can be skipped by the caller.
    /// </summary>
    public static bool TryParse(byte[] bytes, out DirectoryEntry entry)
    {
        entry = default;
        if (bytes.Length < 2)
        {
            return false;
        }

        var body = bytes.AsSpan(1);
        if (bytes[0] == (byte)'-')
        {
            // Only the first bar separates, so a name may contain bars: "-42|duel|a" removes
            // "duel|a" at version 42. A bar at index 0 means the version is missing.
            var bar = body.IndexOf((byte)'|');
            if (bar <= 0 || !TryLong(body[..bar], out var removedAt))
            {
                return false;
            }

            entry = new DirectoryEntry(removedAt, Encoding.UTF8.GetString(body[(bar + 1)..]), null);
            return entry.Name.Length > 0;
        }

        if (bytes[0] != (byte)'P')
        {
            return false;
        }

        var fields = new string[HeaderFields];
        // Bars are searched for only in the header. The payload after the fourth one is binary and
        // may contain the same byte, so the message cannot simply be split.
        for (var i = 0; i < HeaderFields; i++)
        {
            var bar = body.IndexOf((byte)'|');
            if (bar < 0)
            {
                return false;
            }

            fields[i] = Encoding.UTF8.GetString(body[..bar]);
            body = body[(bar + 1)..];
        }

        // NumberStyles.None accepts digits only, so signs and spaces are refused and no number
        // here is negative.
        if (!long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var version)
            || !long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var sequence)
            || !long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var reservedUntil)
            || !GameServerAddress.TryParse(fields[3], out var server)
            || !Wire.TryDeserialize(body, out var message) || message is not RoomListingUpdate { Listing: { Name.Length: > 0 } data })
        {
            return false;
        }

        var listing = RoomListing.FromData(data, server!);
        // Sequence and reservation are taken from the header. A reservation time of 0 means none
        // is held.
        listing.Sequence = sequence;
        listing.IsReserved = reservedUntil != 0;
        listing.ReservedUntilMs = reservedUntil;
        entry = new DirectoryEntry(version, data.Name, listing);
        return true;
    }

    private static bool TryLong(ReadOnlySpan<byte> digits, out long value) =>
        long.TryParse(Encoding.ASCII.GetString(digits), NumberStyles.None, CultureInfo.InvariantCulture, out value);
}

using System.Globalization;

namespace Splashmoor.Server.Rooms;

/// <summary>Where clients reach a game server; also its identity in join tokens.</summary>
internal sealed record GameServerAddress(string Host, int Port)
{
    public string Id => $"{Host}:{Port}";

    /// <summary>Reads an <see cref="Id"/> back.</summary>
    public static bool TryParse(string id, out GameServerAddress? address)
    {
        var colon = id.LastIndexOf(':');
        address = colon > 0 && int.TryParse(id.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= ushort.MaxValue
            ? new GameServerAddress(id[..colon], port)
            : null;
        return address is not null;
    }
}

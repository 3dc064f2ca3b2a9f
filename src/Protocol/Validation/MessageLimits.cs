namespace Splashmoor.Protocol.Validation;

/// <summary>Bounds that a decoded message must keep; a server sets them from its settings, a client takes generous ones.</summary>
public sealed record MessageLimits
{
    /// <summary>What a client accepts from a server, whose own settings it does not know.</summary>
    public static MessageLimits Client { get; } = new() { MaxNameLength = 1024, MaxTextLength = 65_536, MaxArrayLength = 65_536, MaxTableCount = 4096 };

    /// <summary>Names: rooms, lobbies, nick names, property keys, methods, templates; user ids may be twice as long.</summary>
    public int MaxNameLength { get; init; } = 64;

    /// <summary>Any other text member, such as a token or a filter.</summary>
    public int MaxTextLength { get; init; } = 8192;

    /// <summary>Items of an array member.</summary>
    public int MaxArrayLength { get; init; } = 1024;

    /// <summary>Entries of a property table, lobby property names, expected friends and the like.</summary>
    public int MaxTableCount { get; init; } = 64;

    public int MaxUserIdLength => MaxNameLength * 2;
}

namespace Splashmoor.Server.Matchmaking.Filters;

/// <summary>Carries a syntax error out of the lexer and parser; never leaves <see cref="RoomFilter.TryParse(string?, out RoomFilter?, out string?)"/>.</summary>
internal sealed class RoomFilterSyntaxException : Exception
{
    public RoomFilterSyntaxException() { }

    public RoomFilterSyntaxException(string message) : base(message) { }

    public RoomFilterSyntaxException(string message, Exception innerException) : base(message, innerException) { }

    public static RoomFilterSyntaxException At(int position, string problem) =>
        new($"Room filter error at position {position}: {problem}.");

    public static RoomFilterSyntaxException Expected(string expected, FilterToken found) =>
        At(found.Position, $"expected {expected}, found {found.Describe()}");
}

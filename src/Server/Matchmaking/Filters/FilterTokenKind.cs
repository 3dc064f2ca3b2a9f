/*
 * Kinds of token RoomFilterLexer yields; End marks the end of the text.
 */
namespace Splashmoor.Server.Matchmaking.Filters;

internal enum FilterTokenKind
{
    End,
    Property,
    Number,
    Text,
    Operator,
    OpenParenthesis,
    CloseParenthesis,
    And,
    Or,
    Not,
}

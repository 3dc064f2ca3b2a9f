/*
 * Turns filter text into a tree of FilterNode objects, looking one token ahead. Parse creates a
 * parser, whose constructor reads the first token, then descends from ParseOr to ParsePrimary and
 * checks that the text is used up. Each parsing method starts with _current on its first token and
 * leaves it on the first token it did not consume, which is how the methods chain. A syntax error
 * ends the whole parse with a RoomFilterSyntaxException, so an instance serves a single text.
 */
namespace Splashmoor.Server.Matchmaking.Filters;

/// <summary>
/// Recursive descent over: or := and (OR and)*; and := unary (AND unary)*; unary := NOT* primary;
/// primary := '(' or ')' | operand operator operand. Only parentheses recurse, and their depth is bounded.
/// </summary>
internal sealed class RoomFilterParser
{
    private const string ConditionExpected = "a condition, such as level >= 3";
    private const string OperatorExpected = "a comparison operator (=, <>, <, <=, >, >=)";
    private const string ValueExpected = "a number, a 'text' or a property name";

    private readonly RoomFilterLexer _lexer;
    private readonly int _maxDepth;
    private FilterToken _current;
    private int _depth;

    private RoomFilterParser(string text, int maxDepth)
    {
        _lexer = new RoomFilterLexer(text);
        _maxDepth = maxDepth;
        _current = _lexer.Next();
    }

    public static FilterNode Parse(string text, int maxDepth)
    {
        var parser = new RoomFilterParser(text, maxDepth);
        var root = parser.ParseOr();
        // ParseOr stops at the first token that cannot continue a chain, so leftovers show up
        // here: in "a = 1 b = 2" it stops at b. Without this check the rest would be ignored
        // silently.
        if (parser._current.Kind != FilterTokenKind.End)
        {
            throw RoomFilterSyntaxException.Expected(
                parser._current.Kind == FilterTokenKind.CloseParenthesis ? "AND, OR or the end of the filter (this parenthesis closes nothing)" : "AND, OR or the end of the filter",
                parser._current);
        }

        return root;
    }

    private void Advance() => _current = _lexer.Next();

    private FilterNode ParseOr() =>
        ParseChain(FilterTokenKind.Or, ParseAnd, operands => new AnyOfNode(operands));

    private FilterNode ParseAnd() =>
        ParseChain(FilterTokenKind.And, ParseUnary, operands => new AllOfNode(operands));

    /// <summary>
    /// Builds one flat node per chain: "a = 1 OR b = 2 OR c = 3" gives a single AnyOfNode with
    /// three operands. A lone operand comes back unwrapped, so combine always receives at least
    /// two.
    /// </summary>
    private FilterNode ParseChain(FilterTokenKind separator, Func<FilterNode> parseOperand, Func<FilterNode[], FilterNode> combine)
    {
        var first = parseOperand();
        if (_current.Kind != separator)
        {
            return first;
        }

        var operands = new List<FilterNode> { first };
        while (_current.Kind == separator)
        {
            Advance();
            operands.Add(parseOperand());
        }

        return combine([.. operands]);
    }

    // NOTs are counted rather than recursed into, so a long run of them costs no stack.
    private FilterNode ParseUnary()
    {
        // Only the parity counts: NOT NOT x yields x itself, and three NOTs yield one NotNode.
        var negated = false;
        while (_current.Kind == FilterTokenKind.Not)
        {
            negated = !negated;
            Advance();
        }

        var operand = ParsePrimary();
        return negated ? new NotNode(operand) : operand;
    }

    private FilterNode ParsePrimary()
    {
        if (_current.Kind == FilterTokenKind.OpenParenthesis)
        {
            var open = _current;
            // Counts the parentheses open right now, not those seen: "(a = 1) AND (b = 2)" only
            // reaches 1, because each close takes its level back. With a limit of 16, the 17th
            // nested one throws.
            if (++_depth > _maxDepth)
            {
                throw RoomFilterSyntaxException.At(open.Position, $"parentheses are nested more than {_maxDepth} deep");
            }

            Advance();
            var inner = ParseOr();
            if (_current.Kind != FilterTokenKind.CloseParenthesis)
            {
                throw RoomFilterSyntaxException.Expected(
                    $"AND, OR or a closing parenthesis for the one at position {open.Position}", _current);
            }

            _depth--;
            Advance();
            return inner;
        }

        // Either side may be a property, number or text, so "3 <= level" parses too; only the
        // error wording differs.
        var left = ParseOperand(ConditionExpected);
        if (_current.Kind != FilterTokenKind.Operator)
        {
            throw RoomFilterSyntaxException.Expected(OperatorExpected, _current);
        }

        var op = _current.Operator;
        Advance();
        var right = ParseOperand(ValueExpected);
        return new ComparisonNode(left, op, right);
    }

    private FilterOperand ParseOperand(string expected)
    {
        // Kept before Advance replaces _current; an unsuitable token throws without being
        // consumed.
        var token = _current;
        var operand = token.Kind switch
        {
            FilterTokenKind.Property => FilterOperand.Property(token.Text!),
            FilterTokenKind.Number => FilterOperand.Literal(FilterValue.Number(token.Number)),
            FilterTokenKind.Text => FilterOperand.Literal(FilterValue.Text(token.Text!)),
            _ => throw RoomFilterSyntaxException.Expected(expected, token),
        };
        Advance();
        return operand;
    }
}

/*
 * Reads the filter text from left to right, with _index as the only state. Next skips white space,
 * picks a reader by the first character, and that reader leaves _index just past its token. Token
 * positions and error positions count from 1, while _index counts from 0, hence the + 1
 * throughout. Text that fits no token raises RoomFilterSyntaxException, which RoomFilter.TryParse
 * turns into its error message.
 */
using System.Globalization;
using System.Text;

namespace Splashmoor.Server.Matchmaking.Filters;

/// <summary>Splits filter text into tokens, one at a time, as the parser asks for them.</summary>
internal sealed class RoomFilterLexer(string text)
{
    private int _index;

    public FilterToken Next()
    {
        while (_index < text.Length && char.IsWhiteSpace(text[_index]))
        {
            _index++;
        }

        if (_index >= text.Length)
        {
            // Sits one past the last character. _index stays put, so further calls give End again.
            return new FilterToken(FilterTokenKind.End, text.Length + 1, string.Empty);
        }

        var start = _index;
        var c = text[start];
        // A minus sign starts a number only when a digit follows at once: -5 is one token, but -.5
        // and "- 5" are refused at the minus.
        return c switch
        {
            '(' => Single(FilterTokenKind.OpenParenthesis),
            ')' => Single(FilterTokenKind.CloseParenthesis),
            '\'' => ReadQuoted('\'', FilterTokenKind.Text, "text"),
            '"' => ReadQuoted('"', FilterTokenKind.Property, "property name"),
            '=' or '<' or '>' or '!' => ReadOperator(),
            _ when char.IsAsciiDigit(c) || (c == '-' && _index + 1 < text.Length && char.IsAsciiDigit(text[_index + 1])) => ReadNumber(),
            _ when char.IsLetter(c) || c == '_' => ReadWord(),
            _ => throw RoomFilterSyntaxException.At(start + 1, $"unexpected character '{c}'"),
        };
    }

    private FilterToken Single(FilterTokenKind kind)
    {
        _index++;
        // After the increment, _index equals the 1-based position of the character just read.
        return new FilterToken(kind, _index, text.Substring(_index - 1, 1));
    }

    private FilterToken ReadOperator()
    {
        var start = _index;
        // Pairs are tried before single characters, or <= would split into < and =. At the last
        // character the pair is empty and the single-character cases decide.
        var pair = _index + 1 < text.Length ? text.AsSpan(_index, 2) : ReadOnlySpan<char>.Empty;
        (ComparisonOperator op, int length) = pair switch
        {
            "<>" or "!=" => (ComparisonOperator.NotEqual, 2),
            "<=" => (ComparisonOperator.LessOrEqual, 2),
            ">=" => (ComparisonOperator.GreaterOrEqual, 2),
            _ => text[_index] switch
            {
                '=' => (ComparisonOperator.Equal, 1),
                '<' => (ComparisonOperator.Less, 1),
                '>' => (ComparisonOperator.Greater, 1),
                _ => throw RoomFilterSyntaxException.At(start + 1, "unexpected character '!' (write <> or != for 'not equal')"),
            },
        };
        _index += length;
        return new FilterToken(FilterTokenKind.Operator, start + 1, text.Substring(start, length), Operator: op);
    }

    private FilterToken ReadNumber()
    {
        var start = _index;
        if (text[_index] == '-')
        {
            _index++;
        }

        SkipDigits();
        if (_index < text.Length && text[_index] == '.')
        {
            _index++;
            if (_index >= text.Length || !char.IsAsciiDigit(text[_index]))
            {
                throw RoomFilterSyntaxException.At(_index + 1, "expected a digit after the decimal point");
            }

            SkipDigits();
        }

        // Without this, 5abc would read as the number 5 followed by the word abc. It also refuses
        // exponents such as 1e5.
        if (_index < text.Length && (char.IsLetter(text[_index]) || text[_index] == '_'))
        {
            throw RoomFilterSyntaxException.At(_index + 1, $"unexpected character '{text[_index]}' in a number");
        }

        var source = text[start.._index];
        // The scan has let through only a sign, digits and one point, so a failure here means the
        // value exceeds decimal's range. The invariant culture keeps the point a decimal point on
        // any machine.
        if (!decimal.TryParse(source, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            throw RoomFilterSyntaxException.At(start + 1, "number out of range");
        }

        return new FilterToken(FilterTokenKind.Number, start + 1, source, Number: value);
    }

    private void SkipDigits()
    {
        while (_index < text.Length && char.IsAsciiDigit(text[_index]))
        {
            _index++;
        }
    }

    private FilterToken ReadWord()
    {
        var start = _index;
        while (_index < text.Length && (char.IsLetterOrDigit(text[_index]) || text[_index] == '_'))
        {
            _index++;
        }

        var word = text[start.._index];
        // Keywords match in any letter case, so a property called And can only be written in
        // double quotes.
        var kind = word.ToUpperInvariant() switch
        {
            "AND" => FilterTokenKind.And,
            "OR" => FilterTokenKind.Or,
            "NOT" => FilterTokenKind.Not,
            _ => FilterTokenKind.Property,
        };
        return new FilterToken(kind, start + 1, word, Text: word);
    }

    // A doubled quote inside stands for one quote, as in SQL.
    private FilterToken ReadQuoted(char quote, FilterTokenKind kind, string what)
    {
        var start = _index;
        var value = new StringBuilder();
        _index++;
        while (true)
        {
            // For 'it''s' the first pass stops at index 3 and appends it; the quote at 4 is its
            // double, so one quote is appended and the search resumes at 5. The second pass
            // appends s and ends, giving it's.
            var close = text.IndexOf(quote, _index);
            if (close < 0)
            {
                throw RoomFilterSyntaxException.At(start + 1, $"the {what} that starts here has no closing {quote}");
            }

            value.Append(text, _index, close - _index);
            _index = close + 1;
            if (_index < text.Length && text[_index] == quote)
            {
                value.Append(quote);
                _index++;
                continue;
            }

            break;
        }

        // Only names must be non-empty; '' is a valid, empty text.
        if (kind == FilterTokenKind.Property && value.Length == 0)
        {
            throw RoomFilterSyntaxException.At(start + 1, "a property name cannot be empty");
        }

        // Source keeps the quotes and any doubling as typed; Text holds the unquoted value.
        return new FilterToken(kind, start + 1, text[start.._index], Text: value.ToString());
    }
}

/*
 * Checks the room filter language: text goes through RoomFilter.TryParse, and a parsed filter is
 * matched against one fixed set of room properties. The tables cover comparison and precedence,
 * then the exact wording and position of parse errors. The remaining tests cover the limits on
 * length and nesting, and inputs large enough to exhaust the stack of a parser that recursed for
 * each term.
 */
using System.Text;
using Splashmoor.Server.Matchmaking.Filters;

namespace Splashmoor.Server.Tests.Filters;

public class RoomFilterTests
{
    /// <summary>
    /// The values differ in type on purpose, since number literals must compare correctly with
    /// each. Only read it, because all cases share this one instance.
    /// </summary>
    private static readonly Dictionary<string, object?> Room = new()
    {
        ["level"] = 3,
        ["mode"] = "race",
        ["speed"] = 0.1f,
        ["score"] = 12.5,
        ["big"] = ulong.MaxValue,
        ["huge"] = 1e300,
        ["name"] = "O'Neil",
        ["max players"] = (byte)8,
        ["ranked"] = true,
        ["none"] = null,
    };

    /// <summary>
    /// A comparison with a missing or null property, or between a number and a text, is false even
    /// for &lt;&gt;, and NOT then turns it into true. Numbers must compare without loss: 0.1f
    /// equals 0.1 although widening it to double gives about 0.1000000015, and ulong.MaxValue
    /// exceeds a literal just 1 smaller, which double cannot tell apart. NOT binds tighter than
    /// AND, and AND tighter than OR: "level = 3 OR level = 1 AND mode = 'x'" is true OR (false AND
    /// false), while reading left to right would give false.
    /// </summary>
    [Theory]
    [InlineData("level = 3", true)]
    [InlineData("level = 3.0", true)]
    [InlineData("level <> 3", false)]
    [InlineData("level != 4", true)]
    [InlineData("level < 3", false)]
    [InlineData("level <= 3", true)]
    [InlineData("level > -3.5", true)]
    [InlineData("level >= 4", false)]
    [InlineData("3 = level", true)]
    [InlineData("level = level", true)]
    [InlineData("speed = 0.1", true)]
    [InlineData("score = 12.5", true)]
    [InlineData("score > 12.49", true)]
    [InlineData("big > 18446744073709551614", true)]
    [InlineData("huge > 79228162514264337593543950335", true)]
    [InlineData("mode = 'race'", true)]
    [InlineData("mode = 'Race'", false)]
    [InlineData("mode < 'rally'", true)]
    [InlineData("name = 'O''Neil'", true)]
    [InlineData("\"max players\" = 8", true)]
    [InlineData("missing = 1", false)]
    [InlineData("missing <> 1", false)]
    [InlineData("NOT missing = 1", true)]
    [InlineData("none = 0", false)]
    [InlineData("mode = 3", false)]
    [InlineData("level = '3'", false)]
    [InlineData("ranked = 1", false)]
    [InlineData("level = 1 AND mode = 'race' OR level = 3", true)]
    [InlineData("level = 3 OR level = 1 AND mode = 'x'", true)]
    [InlineData("NOT level = 1 AND mode = 'x'", false)]
    [InlineData("NOT NOT level = 3", true)]
    [InlineData("(level = 1 OR level = 3) AND mode = 'race'", true)]
    [InlineData("level = 1 OR (level = 3 AND mode = 'x')", false)]
    [InlineData("NOT (level = 3 AND mode = 'x')", true)]
    [InlineData("level=3 and not mode='x' Or level=9", true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    public void Matches_FilterOnRoom_GivesExpected(string text, bool expected)
    {
        // The parser's error is passed as the assertion message, so a row that fails to parse
        // shows why.
        Assert.True(RoomFilter.TryParse(text, out var filter, out var error), error);
        Assert.Null(error);
        Assert.Equal(expected, filter!.Matches(Room));
    }

    /// <summary>
    /// Positions count from 1, and the end of the filter is one past the last character: "level"
    /// has 5 characters, so its end is position 6. Unclosed texts, names and parentheses refer to
    /// where they were opened, and a number out of range to its first digit.
    /// </summary>
    [Theory]
    [InlineData("level", "position 6: expected a comparison operator (=, <>, <, <=, >, >=), found the end of the filter")]
    [InlineData("level =", "position 8: expected a number, a 'text' or a property name, found the end of the filter")]
    [InlineData("level == 3", "position 8: expected a number, a 'text' or a property name, found '='")]
    [InlineData("level = 3 AND", "position 14: expected a condition, such as level >= 3, found the end of the filter")]
    [InlineData("AND = 1", "position 1: expected a condition, such as level >= 3, found 'AND'")]
    [InlineData("()", "position 2: expected a condition, such as level >= 3, found ')'")]
    [InlineData("(level = 3", "position 11: expected AND, OR or a closing parenthesis for the one at position 1, found the end of the filter")]
    [InlineData("level = 3)", "position 10: expected AND, OR or the end of the filter (this parenthesis closes nothing), found ')'")]
    [InlineData("level = 3 level = 4", "position 11: expected AND, OR or the end of the filter, found 'level'")]
    [InlineData("mode = 'race", "position 8: the text that starts here has no closing '")]
    [InlineData("\"max players = 8", "position 1: the property name that starts here has no closing \"")]
    [InlineData("\"\" = 1", "position 1: a property name cannot be empty")]
    [InlineData("level = 3 # 4", "position 11: unexpected character '#'")]
    [InlineData("level ! 3", "position 7: unexpected character '!' (write <> or != for 'not equal')")]
    [InlineData("level = 3.", "position 11: expected a digit after the decimal point")]
    [InlineData("level = 3x", "position 10: unexpected character 'x' in a number")]
    [InlineData("level = - 3", "position 9: unexpected character '-'")]
    [InlineData("level = 99999999999999999999999999999999", "position 9: number out of range")]
    public void TryParse_BadFilter_NamesPositionAndExpectation(string text, string expected)
    {
        Assert.False(RoomFilter.TryParse(text, out var filter, out var error));
        Assert.Null(filter);
        Assert.Equal("Room filter error at " + expected + ".", error);
    }

    [Fact]
    public void TryParse_LongerThanLimit_IsRefusedWithTheLimit()
    {
        var limits = new RoomFilterLimits { MaxLength = 20 };
        // Exactly 20 characters. The space added below makes it 21, so trailing blanks count
        // towards the limit too.
        var atLimit = "level = 3 AND x = 10";

        Assert.True(RoomFilter.TryParse(atLimit, limits, out _, out _));
        Assert.False(RoomFilter.TryParse(atLimit + " ", limits, out var filter, out var error));
        Assert.Null(filter);
        Assert.Equal("Room filter error: the filter is 21 characters long; at most 20 are allowed.", error);
    }

    /// <summary>
    /// With a limit of 4, the fifth opening parenthesis is refused, and the error gives its
    /// position, 5.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TryParse_NestedParentheses_AreBoundedByDepth(int depth, bool accepted)
    {
        var text = new string('(', depth) + "level = 3" + new string(')', depth);

        var parsed = RoomFilter.TryParse(text, new RoomFilterLimits { MaxDepth = 4 }, out var filter, out var error);

        Assert.Equal(accepted, parsed);
        if (accepted)
        {
            Assert.True(filter!.Matches(Room));
        }
        else
        {
            Assert.Equal("Room filter error at position 5: parentheses are nested more than 4 deep.", error);
        }
    }

    [Fact]
    public void TryParse_HugeInputWithinLength_NeitherOverflowsNorRecursesPerTerm()
    {
        var limits = new RoomFilterLimits { MaxLength = 2_000_000 };
        // An odd number of NOTs, so the true "level = 3" ends up false. An even number would give
        // the same result as ignoring them all.
        var nots = string.Concat(Enumerable.Repeat("NOT ", 100_001)) + "level = 3";
        var chain = new StringBuilder("level = 3");
        for (var i = 0; i < 50_000; i++)
        {
            // Alternates AND and OR to give 50,000 terms. Since AND binds tighter, the first group
            // is "level = 3 AND level > 0", which holds for level 3 and makes the whole chain
            // true.
            chain.Append(i % 2 == 0 ? " AND level > " : " OR level < ").Append(i);
        }

        Assert.True(RoomFilter.TryParse(nots, limits, out var negated, out _));
        Assert.False(negated!.Matches(Room));
        Assert.True(RoomFilter.TryParse(chain.ToString(), limits, out var chained, out _));
        Assert.True(chained!.Matches(Room));
        // No depth is set here, so the default applies. The error at position 17 shows that
        // parsing stops at the 17th parenthesis instead of descending a million levels; a stack
        // overflow could not be caught and would end the test process.
        Assert.False(RoomFilter.TryParse(new string('(', 1_000_000), limits, out _, out var error));
        Assert.StartsWith("Room filter error at position 17:", error, StringComparison.Ordinal);
    }
}

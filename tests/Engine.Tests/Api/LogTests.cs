/*
 * Checks how one tagged line comes out of each kind of log sink: kept whole with its context,
 * stripped to plain text, or turned into terminal escapes. Each test adds its sink to a fresh
 * world's log and then writes through that log. The last test covers the call that names no world,
 * which must reach the log of the world being stepped.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;

namespace Splashmoor.Engine.Tests.Api;

public class LogTests
{
    /// <summary>
    /// Holds one colour tag and one bold tag with plain text between them, so a sink that drops or
    /// merges the text around tags is caught.
    /// </summary>
    private const string Line = "Joined <color=navy>room</color> <b>Lagoon</b>";

    [Fact]
    public void CapturingSink_KeepsTheTagsTheLevelAndTheContext()
    {
        using var world = new World();
        var sink = new CapturingLogSink();
        world.Log.AddSink(sink);
        var context = world.CreateGameObject("boat");

        world.Log.Warning(Line, context);

        var entry = Assert.Single(sink.Warnings);
        Assert.Equal(Line, entry.Message);
        // The entry offers both forms: the message as written, and the same text without its tags.
        Assert.Equal("Joined room Lagoon", entry.PlainMessage);
        Assert.Same(context, entry.Context);
    }

    [Fact]
    public void PlainSink_WritesTheLineWithoutTags()
    {
        using var world = new World();
        using var writer = new StringWriter();
        world.Log.AddSink(new PlainTextLogSink(writer));
        world.Step(0f);

        world.Log.Error(Line);

        Assert.Equal("[1] ERROR Joined room Lagoon" + Environment.NewLine, writer.ToString());
    }

    [Fact]
    public void TerminalSink_RendersColourAndBoldAsEscapes()
    {
        using var world = new World();
        using var writer = new StringWriter();
        world.Log.AddSink(new TerminalLogSink(writer));

        world.Log.Info(Line);

        var text = writer.ToString();
        // Navy is red 0, green 0, blue 128, written as a 24-bit foreground colour; the closing 0
        // code resets the style so that the text after it is plain.
        Assert.Contains("\u001b[38;2;0;0;128mroom\u001b[0m", text, StringComparison.Ordinal);
        Assert.Contains("\u001b[1mLagoon\u001b[0m", text, StringComparison.Ordinal);
        Assert.DoesNotContain("<color", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases mark the limits of stripping: loose angle brackets and unknown tags stay, an
    /// unclosed tag goes without its text, and removing a stray closing tag leaves the spaces on
    /// both sides of it.
    /// </summary>
    [Theory]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<color=#ff000080>red</color> plain", "red plain")]
    [InlineData("unclosed <b>bold", "unclosed bold")]
    [InlineData("stray </color> close", "stray  close")]
    [InlineData("<unknown>kept</unknown>", "<unknown>kept</unknown>")]
    public void RichText_Strip_RemovesOnlyTheTagsItKnows(string text, string expected) =>
        Assert.Equal(expected, RichText.Strip(text));

    [Fact]
    public void Facade_DuringAStep_WritesToTheSteppedWorld()
    {
        using var other = new World();
        using var world = new World();
        var sink = new CapturingLogSink();
        world.Log.AddSink(sink);
        world.CreateGameObject().AddComponent<Shouter>();

        // The other world is entered around the step, so a facade that kept to the outer scope
        // would write there and leave this sink empty.
        using (other.Enter())
            world.Step(Stepper.Frame);

        Assert.Equal("hello", Assert.Single(sink.Entries).Message);
    }

    private sealed class Shouter : Component
    {
        /// <summary>
        /// Start runs once, in the first step, which is why exactly one entry is expected.
        /// </summary>
        protected internal override void Start() => Log.Info("hello");
    }
}

/*
 * Carries a list of content problems and joins them one per line into the exception text, so a
 * single throw reports them all. Messages keeps the list instance it was given; an empty list
 * yields a general sentence as the text.
 */
namespace Splashmoor.Fsm.Content;

/// <summary>Content that cannot be loaded; each message reads "file: JSON path: what is wrong".</summary>
public sealed class ContentException : Exception
{
    public ContentException() : this([]) { }

    public ContentException(string message) : this([message]) { }

    public ContentException(string message, Exception innerException) : base(message, innerException)
    {
        Messages = [message];
    }

    public ContentException(IReadOnlyList<string> messages) : base(Join(messages))
    {
        Messages = messages;
    }

    public IReadOnlyList<string> Messages { get; }

    private static string Join(IReadOnlyList<string> messages) =>
        messages.Count == 0 ? "The content cannot be loaded." : string.Join(Environment.NewLine, messages);
}

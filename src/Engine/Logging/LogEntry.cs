using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Logging;

/// <summary>One line of the engine log; <see cref="Message"/> keeps its rich-text tags.</summary>
public sealed record LogEntry(LogLevel Level, string Message, EngineObject? Context, int Frame)
{
    public string PlainMessage => RichText.Strip(Message);
}

namespace Splashmoor.Engine.Logging;

/// <summary>Where log lines go; each sink renders the rich-text tags its own way.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

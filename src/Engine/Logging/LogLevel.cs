namespace Splashmoor.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

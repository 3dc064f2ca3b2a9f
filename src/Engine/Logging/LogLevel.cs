/*
 * The sinks treat any level but Warning and Error as information.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Logging;

[ContentType]
public enum LogLevel
{
    Information,
    Warning,
    Error,
}

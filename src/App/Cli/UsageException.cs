namespace Splashmoor.App.Cli;

/// <summary>An option value that the verb cannot use; the message names the option.</summary>
internal sealed class UsageException(string message) : Exception(message);

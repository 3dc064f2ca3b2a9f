namespace Splashmoor.App.Cli;

/// <summary>What the program's exit code tells a script.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The work ran and failed: content with problems, a port taken, a crash.</summary>
    public const int Failure = 1;

    /// <summary>Nothing ran: an unknown verb or option, or a setting that is unknown or out of range.</summary>
    public const int Usage = 2;
}

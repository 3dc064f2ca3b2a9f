namespace Splashmoor.App.Cli;

/// <summary>The room that a verb's riders go into, as its --room and --room-size options name it.</summary>
internal static class RoomArguments
{
    /// <param name="name">The room's name; none when the verb was given no room.</param>
    /// <exception cref="UsageException">The name or the size is out of range.</exception>
    public static void Check(string? name, int size)
    {
        if (name is { Length: 0 or > 64 })
            throw new UsageException("--room must be 1 to 64 characters.");
        if (size is < 1 or > 255)
            throw new UsageException($"--room-size must be between 1 and 255, not {size}.");
    }
}

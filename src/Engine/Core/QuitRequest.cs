namespace Splashmoor.Engine.Core;

/// <summary>A request to end the program (a menu's Quit, say), which the window honours after the frame.</summary>
public static class QuitRequest
{
    private sealed class Flag;

    public static void Request(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Services.Set(new Flag());
    }

    public static bool IsRequested(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.TryGet<Flag>(out _);
    }
}

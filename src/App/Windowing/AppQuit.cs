using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Runtime;

namespace Splashmoor.App.Windowing;

/// <summary>The last word content hears before the program lets its world go, however the window was closed.</summary>
internal static class AppQuit
{
    public const string EventName = "APP / QUIT";

    /// <summary>Sends <see cref="EventName"/> to every machine; the states it leads to run at once, so no frame is needed.</summary>
    public static void Announce(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        using (world.Enter())
            FsmRuntime.Of(world).Broadcast(EventName);
    }
}

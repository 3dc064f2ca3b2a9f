using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Race;

/// <summary>Puts a world's player craft on the gate steering, for headless riders and scripted pictures.</summary>
public sealed class Autopilot
{
    private Autopilot() { }

    public static void Engage(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Services.TryGet<Autopilot>(out _)) world.Services.Set(new Autopilot());
    }

    public static bool IsEngaged(World world) => world.Services.TryGet<Autopilot>(out _);
}

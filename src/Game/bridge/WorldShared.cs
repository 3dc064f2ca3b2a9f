using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Bridge;

/// <summary>What the bridge keeps class-wide lives once per world, so that several worlds in one process stay apart.</summary>
internal static class WorldShared
{
    public static T Of<T>(World world) where T : class, new()
    {
        if (!world.Services.TryGet<T>(out var shared))
        {
            shared = new T();
            world.Services.Set(shared);
        }
        return shared;
    }
}

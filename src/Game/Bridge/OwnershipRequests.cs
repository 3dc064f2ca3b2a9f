using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

/// <summary>The ownership request that the relay and the scene proxy each offer to scripts holding a view and a player.</summary>
internal static class OwnershipRequests
{
    /// <summary>Element 0 the view, element 1 the player; anything else counts as missing. Hands the view over when both are there.</summary>
    public static void Grant(World world, object?[]? viewAndPlayer, bool debug)
    {
        var view = (viewAndPlayer?.Length > 0 ? viewAndPlayer[0] as NetworkView : null).OrNone();
        var player = viewAndPlayer?.Length > 1 ? viewAndPlayer[1] as Player : null;
        if (debug)
            world.Log.Info("OnOwnershipRequest(): Player " + player + " requests ownership of: " + view + ".");
        if (view is not null && player is not null)
            view.TransferOwnership(player.ActorNumber);
    }
}

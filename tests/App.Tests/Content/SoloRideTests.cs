using Splashmoor.App.Tests.Support;
using Splashmoor.Net;
using Splashmoor.Net.Views;

namespace Splashmoor.App.Tests.Content;

public sealed class SoloRideTests
{
    [Fact]
    public void SoloRide_Lagoon_RidesAnOfflineRoomAndLeavingEndsIt()
    {
        using var lagoon = new ContentWorld("Lagoon");
        var client = NetClient.Of(lagoon.World);
        lagoon.Run(0.1f);

        Assert.True(client.OfflineMode);
        Assert.True(client.InRoom, $"The client is {client.State}.");
        Assert.Equal(1, client.CurrentRoom!.PlayerCount);
        var craft = lagoon.World.FindWithTag("Player");
        Assert.NotNull(craft);
        // The craft came through the room: it carries a view this player owns, numbered by the instantiation.
        var view = craft.GetComponent<NetworkView>();
        Assert.NotNull(view);
        Assert.NotEqual(0, view.ViewId);
        Assert.Equal(client.LocalPlayer.ActorNumber, view.OwnerActorNumber);
        Assert.Equal(client.LocalPlayer.ActorNumber, view.CreatorActorNumber);

        lagoon.World.Scenes.Load("Menu");
        lagoon.Run(0.1f);

        Assert.False(client.InRoom);
        Assert.False(client.OfflineMode);
        Assert.False(client.IsConnected);
        lagoon.AssertNoErrors();
    }
}

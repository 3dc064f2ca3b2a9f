/*
 * Follows one solo ride from the grid back to the menu and checks that it runs inside an offline
 * room of the network client. The craft and the rivals must be owned by the local player, the
 * rivals must ride off unaided, and quitting through the pause menu must leave the room and end
 * offline mode. The client is fetched once at the start and asked again after the scene change.
 */
using System.Numerics;
using Splashmoor.Engine.Input;
using Splashmoor.Engine.UI;
using Splashmoor.App.Tests.Support;
using Splashmoor.Net;
using Splashmoor.Net.Views;

namespace Splashmoor.App.Tests.Content;

public sealed class SoloRideTests
{
    [Fact]
    public void SoloRide_Lagoon_RidesAnOfflineRoomWithRivalsAndQuittingEndsIt()
    {
        using var lagoon = ContentWorld.Solo();
        var client = NetClient.Of(lagoon.World);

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

        // Rivals ride the course beside the rider, in the same room.
        var rivals = lagoon.World.FindComponents<NetworkView>().Select(v => v.GameObject).Where(o => o.Tag == "Rival").ToList();
        // Seven rivals ride although the room counts one player: they are objects owned by the
        // local player, not players of the room.
        Assert.Equal(7, rivals.Count);
        Assert.All(rivals, r => Assert.Equal(client.LocalPlayer.ActorNumber, r.GetComponent<NetworkView>()!.OwnerActorNumber));
        lagoon.RunUntilRacing();
        var rivalStart = rivals[0].Transform.Position;
        // No input is given here, so any distance the rival covers is its own doing.
        lagoon.Run(2f);
        Assert.True(Vector3.Distance(rivals[0].Transform.Position, rivalStart) > 5f, "The rival did not ride off.");

        // Escape is pressed again on each pass until the menu shows, and must then be released by
        // hand so that it does not stay down for the steps that follow.
        Assert.True(lagoon.RunUntil(() => lagoon.World.Find("Pause Menu")!.ActiveSelf, 1f, () => lagoon.World.Input.SetKey(Key.Escape, true)), "Escape did not pause.");
        lagoon.World.Input.SetKey(Key.Escape, false);
        lagoon.World.Find("Quit To Menu")!.GetComponent<Button>()!.Click();
        Assert.True(lagoon.RunUntil(() => lagoon.World.Scenes.ActiveScene.Name == "Menu", 1f), "Quitting the race did not go back to the menu.");
        // Gives the client a few frames after the scene change to finish leaving the room.
        lagoon.Run(0.1f);

        Assert.False(client.InRoom);
        Assert.False(client.OfflineMode);
        Assert.False(client.IsConnected);
        lagoon.AssertNoErrors();
    }
}

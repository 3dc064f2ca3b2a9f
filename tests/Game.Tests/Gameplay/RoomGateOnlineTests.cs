/*
 * Checks close against a real client and loopback server: with NetCurrentRoom registered as the
 * world's ICurrentRoom, closing and hiding the room must show up in the client's room state.
 */
using Splashmoor.Game.Gameplay;
using Splashmoor.Game.Tests.Bridge.Support;

namespace Splashmoor.Game.Tests.Gameplay;

[Collection(LoopbackGroup.Name)]
public sealed class RoomGateOnlineTests : LoopbackTest
{
    [Fact]
    public void Operations_ThroughTheClientsRoom_ReachTheServer()
    {
        var ann = Room(["ann"])[0];
        ann.World.Services.Set<ICurrentRoom>(new NetCurrentRoom(ann.Client));
        var gate = ann.World.CreateGameObject("Gate").AddComponent<close>();

        gate.closeroom();
        gate.novisiroom();

        // The flags may change some frames after the calls, so the test waits for both.
        Frames.Until(() => !ann.Client.CurrentRoom!.IsOpen && !ann.Client.CurrentRoom.IsVisible, ann);
        Assert.Empty(ann.UnexpectedErrors());
    }
}

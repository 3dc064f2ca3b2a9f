/*
 * Checks that a level loaded by the master client is loaded by the other client too, and that an
 * unknown level name does not stall the client. The first test registers the same scenes in the
 * same order on both peers, because the level is then chosen by its index.
 */
using Splashmoor.Net.Tests.Support;

namespace Splashmoor.Net.Tests.Rooms;

public sealed class LevelLoadingTests
{
    [Fact]
    public void LoadLevel_OnTheMasterClientWithSceneSync_LoadsTheLevelEverywhere()
    {
        using var server = new TestServer();
        using var a = Steps.Connected(server, "a");
        using var b = Steps.Connected(server, "b");
        foreach (var peer in new[] { a, b })
        {
            peer.World.Scenes.Register("menu", _ => { });
            peer.World.Scenes.Register("lagoon", scene => scene.World.CreateGameObject("water"));
            peer.Client.AutomaticallySyncScene = true;
        }

        Steps.Joined(a, c => c.CreateRoom("race"), a, b);
        Steps.Joined(b, c => c.JoinRoom("race"), a, b);

        // Indexes count from zero in order of registration, so 1 is "lagoon".
        a.Client.LoadLevel(1);
        // Checked before any frame is stepped: the queue pauses within the call and resumes once
        // the level is loaded.
        Assert.False(a.Client.IsMessageQueueRunning);
        Steps.Until(() => a.World.Scenes.ActiveScene.Name == "lagoon" && b.World.Scenes.ActiveScene.Name == "lagoon", a, b);
        Steps.Until(() => a.Client.IsMessageQueueRunning && b.Client.IsMessageQueueRunning, a, b);

        Assert.Equal(1f, b.Client.LevelLoadingProgress);
        Assert.Equal("lagoon", b.Client.CurrentRoom!.CustomProperties[NetClient.SceneProperty]);
        Assert.NotNull(b.World.Find("water"));
    }

    [Fact]
    public void LoadLevel_UnknownName_LogsAnErrorAndKeepsTheQueueRunning()
    {
        using var peer = new Peer(new NetSettings());

        peer.Client.LoadLevel("nowhere");

        Assert.True(peer.Client.IsMessageQueueRunning);
        Assert.Single(peer.UnexpectedErrors());
    }
}

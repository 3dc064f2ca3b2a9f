/*
 * Drives a region of two masters and three game servers on one Redis through real clients, and
 * checks that players of either master share rooms, counts and friends. The steps build on each
 * other: clients connected early stay connected, so the numbers expected later include them. Waits
 * go through Steps.Until with the region's peers, because what one master learns reaches the other
 * only after a while.
 */
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Server.Scale.Tests.Support;

namespace Splashmoor.Server.Scale.Tests;

public sealed class ScaleOutTests : IClassFixture<RedisServer>
{
    private readonly RedisServer _redis;

    public ScaleOutTests(RedisServer redis) => _redis = redis;

    [Fact]
    public void ScaleOut_ThreeGameServersTwoMasters_ClientsOfEitherMasterMeetInOneRoomAndFindEachOther()
    {
        using var region = new ScaleRegion(_redis).Start(masters: 2, gameServers: 3);
        var (first, second) = (region.Masters[0], region.Masters[1]);

        // One name server hands out both masters.
        var handedOut = new[] { region.ConnectThroughNameServer(first, "n1"), region.ConnectThroughNameServer(first, "n2") }
            .Select(p => p.Client.RegionList!.Regions.Single(r => r.Code == region.Code).Port);
        // Two clients must get two different masters, in either order, hence the sorting of both
        // sides.
        Assert.Equal(new[] { first.MasterPort, second.MasterPort }.Order(), handedOut.Order());

        var carl = region.Connect(second, "carl", lobbyStatistics: true);
        Assert.True(carl.Client.JoinLobby());
        var dora = region.Connect(first, "dora", lobbyStatistics: true);
        var ann = region.Connect(first, "ann");
        Steps.Joined(ann, c => c.CreateRoom("meet", new RoomOptions { MaxPlayers = 4 }), region.Peers);
        var bob = region.Connect(second, "bob");

        // The other master's copy hears of the room a moment later, as its lobby member does.
        Steps.Until(() => carl.Recorder.RoomLists.Any(l => l.Any(r => r.Name == "meet" && r.PlayerCount == 1)), region.Peers);
        Steps.Joined(bob, c => c.JoinRandomRoom(), region.Peers);

        Assert.Equal("meet", bob.Client.CurrentRoom!.Name);
        Steps.Until(() => ann.Client.CurrentRoom!.PlayerCount == 2, region.Peers);
        // Room-list updates reach a lobby member of the other master, and the counts are those of both masters.
        Steps.Until(() => carl.Recorder.RoomLists.Any(l => l.Any(r => r.Name == "meet" && r.PlayerCount == 2)), region.Peers);
        // On the masters are n1, n2, carl and dora, which makes 4; ann and bob are in the room,
        // which makes 2.
        Steps.Until(() => carl.Client.CountOfPlayersOnMaster == 4 && dora.Client.CountOfPlayersOnMaster == 4 && dora.Client.CountOfPlayersInRooms == 2, region.Peers);
        // The unnamed default lobby counts 3 players, carl in it and ann and bob in its room, and
        // 1 room; dora has not joined it.
        Steps.Until(() => Last(carl) == Last(dora) && Last(dora) == "/Default/3/1", region.Peers);
        // An online friend outside a room, as carl is, has nothing after the slash; zed never
        // connected.
        const string friends = "OnFriendListUpdate:ann=True/meet,bob=True/meet,carl=True/,zed=False/";
        foreach (var asker in new[] { dora, carl })
        {
            Assert.True(asker.Client.FindFriends(["ann", "bob", "carl", "zed"]));
            Steps.Until(() => asker.Recorder.Has(friends), region.Peers);
        }

        // A master that stops is handed out no more.
        second.Stop();
        // Without this wait the name server could still hand n3 the stopped master.
        Wait.Until(() => first.KnownMasters == 1, "the stopped master leaves the region");
        var late = region.ConnectThroughNameServer(first, "n3");
        Assert.Equal(first.MasterPort, late.Client.RegionList!.Regions.Single(r => r.Code == region.Code).Port);
    }

    /// <summary>
    /// Only the newest statistics count, and none received yet gives an empty string, so callers
    /// can poll it from the start.
    /// </summary>
    private static string Last(Peer peer) =>
        peer.Recorder.LobbyStatistics.Count == 0 ? "" : string.Join(";", peer.Recorder.LobbyStatistics[^1].Select(l => $"{l.Name}/{l.Type}/{l.PlayerCount}/{l.RoomCount}"));
}

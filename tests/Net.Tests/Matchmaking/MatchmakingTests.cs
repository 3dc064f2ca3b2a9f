/*
 * Checks random matching, lobby lists, reserved places, friend lookup and user ids with several
 * clients at once. Host connects a peer and leaves it in a room of its own; RandomJoin connects a
 * seeker and reduces the outcome to one string, the room's name or the failure callback, which
 * tests compare directly. Waits are given All, the fixture's current peers, so that the other
 * clients keep running meanwhile. xUnit builds a new instance for each test case, so no players
 * carry over between cases.
 */
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Tests.Matchmaking;

public sealed class MatchmakingTests : IDisposable
{
    private static readonly TypedLobby SqlLobby = new("ranked", LobbyType.SqlLobby);

    private readonly Players _players = new();

    public void Dispose() => _players.Dispose();

    private Peer[] All => _players.All;

    private Peer Connect(string nick, Action<NetClient>? before = null) => _players.Connect(nick, before);

    private Peer Host(string room, PropertyTable? listed = null, byte maxPlayers = 0, TypedLobby? lobby = null)
    {
        // Each given property is also named for the lobby, because matching and room lists see
        // only what is listed there. Without properties the list is empty, not null.
        var options = new RoomOptions { MaxPlayers = maxPlayers, CustomRoomProperties = listed, CustomRoomPropertiesForLobby = listed?.Keys.ToList() ?? [] };
        var peer = Connect("host of " + room);
        Steps.Joined(peer, c => c.CreateRoom(room, options, lobby), All);
        return peer;
    }

    private string RandomJoin(Func<NetClient, bool> request)
    {
        var peer = Connect("seeker");
        Assert.True(request(peer.Client));
        // Waits for either outcome, so an unexpected failure comes back as a string such as
        // "OnJoinRandomFailed:5" and not as a timeout. A seeker that gets in stays there and
        // counts as a player in later searches.
        Steps.Until(() => peer.Client.InRoom || peer.Recorder.Calls.Exists(c => c.StartsWith("OnJoinRandomFailed", StringComparison.Ordinal)), All);
        return peer.Client.CurrentRoom?.Name ?? peer.Recorder.Calls.Last(c => c.StartsWith("OnJoinRandomFailed", StringComparison.Ordinal));
    }

    [Fact]
    public void JoinRandomRoom_NoOpenRoom_FailsWithNoMatch()
    {
        var host = Host("closed");
        host.Client.CurrentRoom!.IsOpen = false;
        // The room must be closed on the server before the search starts, or the seeker could
        // still be let in.
        Steps.ServerCaughtUp(host, All);

        Assert.Equal($"OnJoinRandomFailed:{(short)ReturnCode.NoRandomMatchFound}", RandomJoin(c => c.JoinRandomRoom()));
    }

    [Fact]
    public void JoinRandomRoom_ExpectedPropertiesAndMaxPlayers_PickTheRoomThatMatches()
    {
        Host("bay", new PropertyTable { ["map"] = "bay" }, maxPlayers: 4);
        Host("reef", new PropertyTable { ["map"] = "reef" }, maxPlayers: 8);

        Assert.Equal("reef", RandomJoin(c => c.JoinRandomRoom(new PropertyTable { ["map"] = "reef" }, 0)));
        Assert.Equal("bay", RandomJoin(c => c.JoinRandomRoom(null, 4)));
        // Both conditions must hold together: "reef" has the map but takes 8 players, and "bay"
        // takes 4 but has another map.
        Assert.Equal($"OnJoinRandomFailed:{(short)ReturnCode.NoRandomMatchFound}", RandomJoin(c => c.JoinRandomRoom(new PropertyTable { ["map"] = "reef" }, 4)));
    }

    [Theory]
    [InlineData(MatchmakingMode.FillRoom, "a,a,a")]
    [InlineData(MatchmakingMode.SerialMatching, "a,b,c")]
    public void JoinRandomRoom_Mode_DecidesTheOrderRoomsAreFilled(MatchmakingMode mode, string expected)
    {
        Host("a");
        Host("b");
        Host("c");

        // Select is lazy, so the three joins run one after another while string.Join enumerates,
        // and only once. Earlier seekers stay in their rooms: filling keeps choosing "a" as it
        // grows, while serial matching moves on to "b" and "c".
        var joined = Enumerable.Range(0, 3).Select(_ => RandomJoin(c => c.JoinRandomRoom(null, 0, mode)));

        Assert.Equal(expected, string.Join(",", joined));
    }

    [Fact]
    public void JoinRandomRoom_RandomMatching_JoinsOneOfTheMatchingRooms()
    {
        Host("a");
        Host("b");

        Assert.Contains(RandomJoin(c => c.JoinRandomRoom(null, 0, MatchmakingMode.RandomMatching)), new[] { "a", "b" });
    }

    /// <summary>
    /// "fast" has level 3 and mode race, so it meets the first filter; "calm" is no race and meets
    /// the second. A filter that matches nothing fails with 5 and an incomplete one with 10, so the
    /// two can be told apart.
    /// </summary>
    [Theory]
    [InlineData("level > 2 AND mode = 'race'", "fast")]
    [InlineData("NOT (mode = 'race') OR level < 0", "calm")]
    [InlineData("level = 99", "OnJoinRandomFailed:5")]
    [InlineData("level >", "OnJoinRandomFailed:10")]
    public void JoinRandomRoom_SqlLobbyFilter_MatchesTheListedProperties(string filter, string expected)
    {
        Host("fast", new PropertyTable { ["level"] = 3, ["mode"] = "race" }, lobby: SqlLobby);
        Host("calm", new PropertyTable { ["level"] = 1, ["mode"] = "cruise" }, lobby: SqlLobby);

        Assert.Equal(expected, RandomJoin(c => c.JoinRandomRoom(null, 0, MatchmakingMode.FillRoom, SqlLobby, filter)));
    }

    [Fact]
    public void JoinRandomRoom_OtherLobby_DoesNotSeeTheRoom()
    {
        Host("fast", lobby: SqlLobby);

        // The search names no lobby while the room is listed in "ranked", so an otherwise open
        // room is not found.
        Assert.Equal("OnJoinRandomFailed:5", RandomJoin(c => c.JoinRandomRoom()));
    }

    [Fact]
    public void Lobby_RoomComesAndGoes_TheListMarksItRemoved()
    {
        var watcher = Connect("watcher");
        Assert.True(watcher.Client.JoinLobby());
        Steps.Until(() => watcher.Recorder.Has("OnJoinedLobby") && watcher.Recorder.RoomLists.Count == 1, All);
        Assert.Equal(ClientState.JoinedLobby, watcher.Client.State);
        Assert.Empty(watcher.Recorder.RoomLists[0]);

        var host = Host("bay", new PropertyTable { ["map"] = "bay" });
        Steps.Until(() => watcher.Recorder.RoomLists.Exists(l => l.Any(r => r.Name == "bay" && !r.RemovedFromList && r.PlayerCount == 1)), All);
        Assert.Equal("bay", watcher.Recorder.RoomLists[^1].Single().CustomProperties["map"]);

        host.Client.LeaveRoom();
        // An emptied room is reported by an entry marked as removed, not merely by its absence
        // from the list, so a lobby view must handle that mark.
        Steps.Until(() => watcher.Recorder.RoomLists[^1].Any(r => r.Name == "bay" && r.RemovedFromList), All);

        Assert.True(watcher.Client.LeaveLobby());
        Steps.Until(() => watcher.Recorder.Has("OnLeftLobby"), All);
        Assert.Equal(ClientState.ConnectedToMasterServer, watcher.Client.State);
    }

    [Fact]
    public void LobbyStatisticsAndCounts_FollowTheRooms()
    {
        var watcher = Connect("watcher", c => c.Settings.EnableLobbyStatistics = true);
        Host("bay");

        Steps.Until(() => watcher.Client.CountOfRooms == 1 && watcher.Client.CountOfPlayersInRooms == 1
            && watcher.Recorder.LobbyStatistics.Count > 0 && watcher.Recorder.LobbyStatistics[^1].Any(l => l.Name == "" && l.RoomCount == 1 && l.PlayerCount == 1), All);
        // The host has moved into its room, which leaves the watcher alone on the master; the
        // total of 2 counts both.
        Assert.Equal(1, watcher.Client.CountOfPlayersOnMaster);
        Assert.Equal(2, watcher.Client.CountOfPlayers);
        // The second peer connected is the host, which did not enable lobby statistics and so must
        // not receive them.
        Assert.DoesNotContain("OnLobbyStatisticsUpdate", _players.All[1].Recorder.Calls);
    }

    [Fact]
    public void ExpectedUsers_HoldTheirPlacesUntilCleared()
    {
        var host = Connect("host", c => c.AuthValues = new AuthenticationValues { UserId = "host" });
        Steps.Joined(host, c => c.CreateRoom("duo", new RoomOptions { MaxPlayers = 2 }, expectedUsers: ["bob"]), All);
        var carol = Connect("carol", c => c.AuthValues = new AuthenticationValues { UserId = "carol" });

        // The host fills one of the two places and "bob" reserves the other, so carol is refused
        // although only one player is inside.
        Assert.True(carol.Client.JoinRoom("duo"));
        Steps.Until(() => carol.Recorder.Has($"OnJoinRoomFailed:{(short)ReturnCode.RoomFull}"), All);

        Assert.Equal(["bob"], host.Client.CurrentRoom!.ExpectedUsers);
        Assert.True(host.Client.CurrentRoom.ClearExpectedUsers());
        // The reservation has to be gone on the server before carol tries again, or she could be
        // refused once more.
        Steps.ServerCaughtUp(host, All);
        Steps.Joined(carol, c => c.JoinRoom("duo"), All);
        Assert.Empty(host.Client.CurrentRoom.ExpectedUsers);
    }

    [Fact]
    public void FindFriends_ReportsWhoIsOnlineAndWhere()
    {
        var ann = Connect("ann", c => c.AuthValues = new AuthenticationValues { UserId = "ann" });
        Steps.Joined(ann, c => c.CreateRoom("bay"), All);
        var bob = Connect("bob", c => c.AuthValues = new AuthenticationValues { UserId = "bob" });

        Assert.True(bob.Client.FindFriends(["ann", "bob", "zed"]));

        // Friends are looked up by user id and reported in the order asked. Nothing follows bob's
        // slash because he is online but in no room; "zed" never connected.
        Steps.Until(() => bob.Recorder.Has("OnFriendListUpdate:ann=True/bay,bob=True/,zed=False/"), All);
    }

    [Fact]
    public void JoinOrCreateRoom_CreatesOnceThenJoins()
    {
        var a = Connect("a");
        Steps.Joined(a, c => c.JoinOrCreateRoom("bay"), All);
        var b = Connect("b");
        Steps.Joined(b, c => c.JoinOrCreateRoom("bay"), All);

        Assert.True(a.Recorder.Has("OnCreatedRoom"));
        Assert.False(b.Recorder.Has("OnCreatedRoom"));
        // Actor number 2 shows that b entered the room a made and did not get one of its own.
        Assert.Equal(2, b.Client.LocalPlayer.ActorNumber);
    }

    [Theory]
    [InlineData(LobbyType.AsyncRandomLobby, "waiting")]
    [InlineData(LobbyType.Default, "OnJoinRandomFailed:5")]
    public void JoinRandomRoom_RoomWithOnlyInactivePlayers_IsMatchedOnlyInTheAsynchronousLobby(LobbyType type, string expected)
    {
        var lobby = new TypedLobby("turns", type);
        var host = Connect("host");
        Steps.Joined(host, c => c.CreateRoom("waiting", new RoomOptions { PlayerTtl = 60_000 }, lobby), All);
        // With a PlayerTtl of 60,000 the host keeps its place as an inactive player, so the room
        // lives on with nobody active in it.
        Assert.True(host.Client.LeaveRoom(becomeInactive: true));
        Steps.Until(() => host.Client.State == ClientState.ConnectedToMasterServer, All);

        Assert.Equal(expected, RandomJoin(c => c.JoinRandomRoom(null, 0, MatchmakingMode.FillRoom, lobby)));
    }

    [Theory]
    [InlineData(true, "ann")]
    [InlineData(false, null)]
    public void UserIds_ArePublishedOnlyWhenTheRoomSaysSo(bool publish, string? seen)
    {
        var ann = Connect("ann", c => c.AuthValues = new AuthenticationValues { UserId = "ann" });
        Steps.Joined(ann, c => c.CreateRoom("bay", new RoomOptions { PublishUserId = publish }), All);
        var bob = Connect("bob");
        Steps.Joined(bob, c => c.JoinRoom("bay"), All);

        // Actor 1 is ann, who created the room. Bob sees her id only if the room publishes it,
        // while ann knows her own either way.
        Assert.Equal(seen, bob.Client.CurrentRoom!.GetPlayer(1)!.UserId);
        Assert.Equal("ann", ann.Client.LocalPlayer.UserId);
    }
}

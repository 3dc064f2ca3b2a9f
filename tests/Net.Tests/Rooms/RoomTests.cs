/*
 * Exercises the life of a room as its clients see it: joining, leaving, rejoining, the master
 * role, room and player properties, and the refusals. Most tests start from Room, which fills a
 * room named "pool" and returns its peers with the master first. A test then calls a client, steps
 * the peers with Steps.Until until a recorded callback or a state shows the outcome, and asserts.
 * A true return from a client call does not mean that the server agreed, so refusals are awaited
 * as callbacks.
 */
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Tests.Rooms;

public sealed class RoomTests : IDisposable
{
    /// <summary>
    /// xUnit builds and disposes an instance of this class for each test case, so peers do not
    /// carry over from one to the next.
    /// </summary>
    private readonly Players _players = new();

    public void Dispose() => _players.Dispose();

    /// <summary>
    /// Read again at each use, so peers connected in the meantime are stepped along with the
    /// earlier ones.
    /// </summary>
    private Peer[] All => _players.All;

    private Peer Connect(string nick, Action<NetClient>? before = null) => _players.Connect(nick, before);

    /// <summary>
    /// Creates the room as "p1" and joins the others one at a time, which fixes their actor
    /// numbers: Room(2) gives p1, p2 and p3 the numbers 1, 2 and 3. Tests rely on these numbers in
    /// callback names and GetPlayer calls.
    /// </summary>
    private (Peer Master, Peer[] Others) Room(int others, RoomOptions? options = null)
    {
        var master = Connect("p1");
        Steps.Joined(master, c => c.CreateRoom("pool", options), All);
        var joined = new List<Peer>();
        for (var i = 0; i < others; i++)
        {
            var peer = Connect($"p{i + 2}");
            Steps.Joined(peer, c => c.JoinRoom("pool"), All);
            joined.Add(peer);
            // Waits until the members agree on the count, the added one being the master. Without
            // it a test could start while an earlier peer still lacks the newest player.
            Steps.Until(() => joined.Append(master).All(p => p.Client.CurrentRoom!.PlayerCount == joined.Count + 1), All);
        }

        return (master, [.. joined]);
    }

    [Fact]
    public void Players_JoinAndLeave_TakeTheLowestFreeActorNumber()
    {
        var (a, others) = Room(2);
        var (b, c) = (others[0], others[1]);
        Assert.Equal([1, 2, 3], new[] { a, b, c }.Select(p => p.Client.LocalPlayer.ActorNumber));
        Steps.Until(() => a.Recorder.Has("OnPlayerEnteredRoom:3"), All);
        Assert.Equal(["p1", "p2", "p3"], c.Client.CurrentRoom!.Players.Values.Select(p => p.NickName));

        Assert.True(b.Client.LeaveRoom());
        Steps.Until(() => a.Recorder.Has("OnPlayerLeftRoom:2") && c.Recorder.Has("OnPlayerLeftRoom:2"), All);
        var d = Connect("p4");
        Steps.Joined(d, cl => cl.JoinRoom("pool"), All);

        // Number 2 was freed by b and is given out again, although 3 is still in use and 4 was
        // never taken.
        Assert.Equal(2, d.Client.LocalPlayer.ActorNumber);
        Steps.Until(() => a.Client.CurrentRoom!.Players.ContainsKey(2) && a.Client.CurrentRoom.GetPlayer(2)!.NickName == "p4", All);
        Assert.All(_players.All, p => Assert.Empty(p.UnexpectedErrors()));
    }

    [Fact]
    public void MasterClient_Leaves_TheLowestRemainingActorTakesOver()
    {
        var (a, others) = Room(2);
        var (b, c) = (others[0], others[1]);

        Assert.True(a.Client.LeaveRoom());
        // With actor 1 gone, 2 and 3 remain, so the role goes to 2.
        Steps.Until(() => b.Recorder.Has("OnMasterClientSwitched:2") && c.Recorder.Has("OnMasterClientSwitched:2"), All);

        Assert.True(b.Client.IsMasterClient);
        Assert.False(c.Client.IsMasterClient);
        Assert.Same(b.Client.LocalPlayer, b.Client.MasterClient);
    }

    [Fact]
    public void SetMasterClient_OnlyTheMasterClient_HandsItsRoleOver()
    {
        var (a, others) = Room(1);
        var b = others[0];
        // Fetched before the handover, so the last assertion shows that a player object already
        // held follows the change of role.
        var bAsSeenByA = a.Client.CurrentRoom!.GetPlayer(2)!;

        // The client turns this down in its return value, with no frame stepped. The master's call
        // only starts the handover, which has to be awaited.
        Assert.False(b.Client.SetMasterClient(b.Client.LocalPlayer));
        Assert.True(a.Client.SetMasterClient(bAsSeenByA));
        Steps.Until(() => a.Recorder.Has("OnMasterClientSwitched:2") && b.Recorder.Has("OnMasterClientSwitched:2"), All);

        Assert.True(b.Client.IsMasterClient);
        Assert.True(bAsSeenByA.IsMasterClient);
    }

    [Fact]
    public void RoomProperties_Set_ReachEveryClientOfTheRoom()
    {
        var (a, others) = Room(1);
        var b = others[0];

        // Set by b, which is not the master client: a plain member may change the room's
        // properties.
        Assert.True(b.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["laps"] = 3, ["map"] = "bay" }));
        Steps.Until(() => a.Recorder.Has("OnRoomPropertiesUpdate:{laps=3, map=\"bay\"}") && b.Recorder.Has("OnRoomPropertiesUpdate:{laps=3, map=\"bay\"}"), All);

        Assert.Equal(3, a.Client.CurrentRoom!.CustomProperties["laps"]);
        Assert.Equal("bay", b.Client.CurrentRoom.CustomProperties["map"]);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void RoomProperties_CompareAndSet_ChangeOnlyWhenTheExpectedValueHolds(int expectedLaps, bool changes)
    {
        var (a, others) = Room(1);
        var b = others[0];
        a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["laps"] = 3 });
        // Both peers must know the first value before the comparison, or its result would depend
        // on which request came first.
        Steps.Until(() => a.Client.CurrentRoom.CustomProperties.ContainsKey("laps") && b.Client.CurrentRoom!.CustomProperties.ContainsKey("laps"), All);

        // True in both cases, as the comparison is decided later: a mismatch comes back as an
        // error callback.
        Assert.True(b.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["laps"] = 5 }, new PropertyTable { ["laps"] = expectedLaps }));

        if (changes)
        {
            Steps.Until(() => a.Client.CurrentRoom.CustomProperties.GetValueOrDefault("laps") is 5, All);
            Assert.Empty(b.UnexpectedErrors());
        }
        else
        {
            Steps.Until(() => b.Recorder.Has("OnErrorInfo:SetProperties:6"), All);
            // A value that stays the same proves nothing by itself, so a round trip first gives a
            // wrongly sent change time to reach a.
            Steps.ServerCaughtUp(b, [a], All);
            Assert.Equal(3, a.Client.CurrentRoom.CustomProperties["laps"]);
            Assert.Single(b.Log.Errors);
        }
    }

    [Fact]
    public void PlayerProperties_OfAnotherPlayer_OnlyTheMasterClientMaySet()
    {
        var (a, others) = Room(1);
        var b = others[0];

        // The call itself succeeds although b is not the master; the refusal arrives afterwards as
        // an error.
        Assert.True(b.Client.CurrentRoom!.GetPlayer(1)!.SetCustomProperties(new PropertyTable { ["score"] = 9 }));
        Steps.Until(() => b.Recorder.Has("OnErrorInfo:SetProperties:6"), All);
        Assert.DoesNotContain(a.Recorder.Calls, c => c.StartsWith("OnPlayerPropertiesUpdate", StringComparison.Ordinal));

        Assert.True(a.Client.CurrentRoom!.GetPlayer(2)!.SetCustomProperties(new PropertyTable { ["score"] = 7 }));
        Assert.True(b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ready"] = true }));
        // Each change is awaited at the peer that did not make it: the master's at b, and b's own
        // at a.
        Steps.Until(() => b.Recorder.Has("OnPlayerPropertiesUpdate:2:{score=7}") && a.Recorder.Has("OnPlayerPropertiesUpdate:2:{ready=true}"), All);
        Assert.Equal(7, b.Client.LocalPlayer.CustomProperties["score"]);
        Assert.Empty(a.UnexpectedErrors());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void RoomProperties_SetToNone_AreRemovedWhenTheRoomDeletesNulls(bool deleteNull, bool keyRemains)
    {
        var (a, others) = Room(1, new RoomOptions { DeleteNullProperties = deleteNull, CustomRoomProperties = new PropertyTable { ["flag"] = 1 } });
        var b = others[0];

        a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["flag"] = null });
        // The callback shows flag=null either way, so only the key's presence afterwards tells the
        // two cases apart.
        Steps.Until(() => b.Recorder.Has("OnRoomPropertiesUpdate:{flag=null}"), All);

        Assert.Equal(keyRemains, b.Client.CurrentRoom!.CustomProperties.ContainsKey("flag"));
    }

    [Fact]
    public void RoomProperties_NotBroadcastToAll_TheSetterAppliesItsChangeOnce()
    {
        var (a, others) = Room(1, new RoomOptions { BroadcastPropsChangeToAll = false });
        var b = others[0];

        a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["x"] = 1 });
        Steps.Until(() => b.Recorder.Has("OnRoomPropertiesUpdate:{x=1}"), All);
        // b's change reaches a after any echo of a's own.
        Steps.ServerCaughtUp(b, [a], All);

        // Exactly one: none would mean the setter missed its own change, two that it applied the
        // change and an echo of it.
        Assert.Equal(1, a.Recorder.Count("OnRoomPropertiesUpdate:{x=1}"));
        Assert.Equal(1, a.Client.CurrentRoom.CustomProperties["x"]);
    }

    [Fact]
    public void NickName_ChangedInTheRoom_IsSeenByTheOthers()
    {
        var (a, others) = Room(1);
        var b = others[0];

        b.Client.NickName = "renamed";

        Steps.Until(() => a.Client.CurrentRoom!.GetPlayer(2)!.NickName == "renamed", All);
    }

    [Theory]
    [InlineData(false, (short)ReturnCode.RoomFull)]
    [InlineData(true, (short)ReturnCode.RoomClosed)]
    public void JoinRoom_FullOrClosed_FailsWithItsReturnCode(bool close, short code)
    {
        var (a, _) = Room(0, new RoomOptions { MaxPlayers = 1 });
        if (close)
        {
            a.Client.CurrentRoom!.IsOpen = false;
            // The server must have taken the closing in before b tries, or b would be told that
            // the room is full.
            Steps.ServerCaughtUp(a, All);
        }

        var b = Connect("late");
        Assert.True(b.Client.JoinRoom("pool"));
        Steps.Until(() => b.Recorder.Has($"OnJoinRoomFailed:{code}"), All);

        // A failed join leaves the client connected to the master server, ready for another
        // attempt.
        Assert.Equal(ClientState.ConnectedToMasterServer, b.Client.State);
        Assert.Null(b.Client.CurrentRoom);
    }

    [Fact]
    public void CloseConnection_ByTheMasterClient_DisconnectsThePlayer()
    {
        var (a, others) = Room(2);
        var (b, c) = (others[0], others[1]);

        // Refused in the return value, since b is not the master client; the same request from a
        // goes through.
        Assert.False(b.Client.CloseConnection(b.Client.CurrentRoom!.GetPlayer(3)));
        Assert.True(a.Client.CloseConnection(a.Client.CurrentRoom!.GetPlayer(3)));

        Steps.Until(() => c.Recorder.Has($"OnDisconnected:{DisconnectCause.DisconnectByServerLogic}") && a.Recorder.Has("OnPlayerLeftRoom:3") && b.Recorder.Has("OnPlayerLeftRoom:3"), All);
        Assert.False(a.Client.CurrentRoom.Players.ContainsKey(3));
    }

    [Theory]
    [InlineData(60_000, true)]
    [InlineData(200, false)]
    public void Rejoin_WithinThePlayerTimeToLive_TakesThePlaceBack(int playerTtl, bool rejoins)
    {
        var (a, others) = Room(1, new RoomOptions { PlayerTtl = playerTtl });
        var b = others[0];

        Assert.True(b.Client.LeaveRoom(becomeInactive: true));
        // The others get the leaving callback as soon as the player turns inactive. Removal from
        // the player list is a separate, later step.
        Steps.Until(() => a.Recorder.Has("OnPlayerLeftRoom:2") && b.Client.State == ClientState.ConnectedToMasterServer, All);
        if (rejoins)
        {
            Assert.True(a.Client.CurrentRoom!.GetPlayer(2)!.IsInactive);
        }
        else
        {
            // Rejoining before the place has expired would succeed, so the removal is awaited
            // first.
            Steps.Until(() => !a.Client.CurrentRoom!.Players.ContainsKey(2), All);
        }

        Assert.True(b.Client.RejoinRoom("pool"));
        if (rejoins)
        {
            // The first entry callback came from the original join in Room, so the rejoin makes it
            // two.
            Steps.Until(() => b.Client.InRoom && a.Recorder.Count("OnPlayerEnteredRoom:2") == 2, All);
            Assert.Equal(2, b.Client.LocalPlayer.ActorNumber);
            Assert.False(a.Client.CurrentRoom!.GetPlayer(2)!.IsInactive);
        }
        else
        {
            Steps.Until(() => b.Recorder.Has($"OnJoinRoomFailed:{(short)ReturnCode.PlayerNotFound}"), All);
        }
    }

    [Fact]
    public void ReconnectAndRejoin_AfterADrop_ReturnsToTheRoom()
    {
        var (a, others) = Room(1, new RoomOptions { PlayerTtl = 60_000 });
        var b = others[0];

        b.Client.Disconnect();
        // Waiting for a to see the drop ensures the old connection is gone from the room before b
        // returns.
        Steps.Until(() => b.Client.State == ClientState.Disconnected && a.Recorder.Has("OnPlayerLeftRoom:2"), All);
        Assert.True(b.Client.ReconnectAndRejoin());

        Steps.Until(() => b.Client.InRoom, All);
        Assert.Equal(2, b.Client.LocalPlayer.ActorNumber);
        Assert.Equal("pool", b.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void Client_EndedInARoom_LeavesForGoodAndRaisesNothingOnTheWay()
    {
        var (a, others) = Room(1, new RoomOptions { PlayerTtl = 60_000 });
        var b = others[0];
        // Taken just before the disposal and compared at the end, so callbacks from setting up the
        // room do not count.
        var calls = b.Recorder.Calls.Count;

        b.Dispose();

        // With the time to live, a player who only dropped would stay in the room, inactive.
        Steps.Until(() => a.Recorder.Has("OnPlayerLeftRoom:2") && !a.Client.CurrentRoom!.Players.ContainsKey(2), a);
        Assert.Equal(calls, b.Recorder.Calls.Count);
    }

    [Theory]
    [InlineData(60_000, true)]
    [InlineData(0, false)]
    public void EmptyRoom_IsKeptForItsTimeToLive(int emptyRoomTtl, bool joinable)
    {
        var (a, _) = Room(0, new RoomOptions { EmptyRoomTtl = emptyRoomTtl });
        Assert.True(a.Client.LeaveRoom());
        Steps.Until(() => a.Client.State == ClientState.ConnectedToMasterServer, All);

        Assert.True(a.Client.JoinRoom("pool"));

        if (joinable)
        {
            Steps.Until(() => a.Client.InRoom, All);
            // The master role is given again to whoever enters the empty room.
            Assert.True(a.Client.IsMasterClient);
        }
        else
        {
            Steps.Until(() => a.Recorder.Has($"OnJoinRoomFailed:{(short)ReturnCode.RoomNotFound}"), All);
        }
    }

    [Fact]
    public void CreateRoom_WithoutAName_GetsOneFromTheServer()
    {
        var a = Connect("a");
        Steps.Joined(a, c => c.CreateRoom(null), All);

        Assert.False(string.IsNullOrEmpty(a.Client.CurrentRoom!.Name));
    }

    [Fact]
    public void CreateRoom_NameTaken_FailsWithItsReturnCode()
    {
        // Only the room's existence matters here: p1 stays in it and keeps the name taken.
        Room(0);
        var b = Connect("b");

        Assert.True(b.Client.CreateRoom("pool"));

        Steps.Until(() => b.Recorder.Has($"OnCreateRoomFailed:{(short)ReturnCode.RoomNameTaken}"), All);
    }
}

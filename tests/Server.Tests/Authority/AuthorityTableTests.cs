/*
 * Each test starts a server, seats two clients in a room with Pair, and lets a client send
 * something it has no right to. It then reads the return code from that client's next response and
 * calls AssertRoomSawNothing to show that no event leaked to the others. In the pair, a is actor 1
 * and the master client, and b is actor 2. The later tests cover callers outside the room, forged
 * or reused join tokens, and taking over another player's place.
 */
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Security;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Authority;

/// <summary>Every operation from a client that may not make it is refused with its code, and the room sees nothing of it.</summary>
public sealed class AuthorityTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every row gets its own server and a room
    /// called "pool" never collides with that of another row.
    /// </summary>
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// An object with one view and fixed ownership; by default it belongs to a player rather than
    /// to the room.
    /// </summary>
    private static InstantiateRequest Object(int viewId, bool roomObject = false) =>
        new() { Template = "t", ViewIds = [viewId], Ownership = [OwnershipOption.Fixed], RoomObject = roomObject };

    /// <summary>
    /// All rows are sent by b, which is actor 2 and not the master. Views 1001 and 1005 fall to
    /// actor 1, so b may neither touch the first nor create the second. The first column only
    /// describes the row and is shown when it fails.
    /// </summary>
    public static TheoryData<string, Message, ReturnCode> NotAllowedInRoom => new()
    {
        { "another player's properties", new SetPropertiesRequest { TargetActor = 1, Properties = new() { ["x"] = 1 } }, ReturnCode.OperationNotAllowed },
        { "hand over the master client", new SetMasterClientRequest { ActorNumber = 2 }, ReturnCode.OperationNotAllowed },
        { "close another's connection", new CloseConnectionRequest { ActorNumber = 1 }, ReturnCode.OperationNotAllowed },
        { "another's buffered calls", new RemoveBufferedRpcsRequest { ActorNumber = 1 }, ReturnCode.OperationNotAllowed },
        { "a room object, not the master", Object(5, roomObject: true), ReturnCode.OperationNotAllowed },
        { "another actor's view ids", Object(1005), ReturnCode.InvalidRequest },
        { "destroy another's object", new DestroyRequest { ViewId = 1001 }, ReturnCode.OperationNotAllowed },
        { "destroy another's objects", new DestroyPlayerObjectsRequest { ActorNumber = 1 }, ReturnCode.OperationNotAllowed },
        { "hand over another's view", new OwnershipRequest { ViewId = 1001, NewOwner = 2 }, ReturnCode.OperationNotAllowed },
        { "claim takeover of a scene view", new OwnershipRequest { ViewId = 7, AskOwner = true, Option = OwnershipOption.Takeover }, ReturnCode.OperationNotAllowed },
        { "state the scene's views", new SceneViewsRequest { ViewIds = [7], Ownership = [OwnershipOption.Takeover] }, ReturnCode.OperationNotAllowed },
        { "join while in a room", new GameJoinRequest { Token = "x" }, ReturnCode.AlreadyInRoom },
    };

    [Theory]
    [MemberData(nameof(NotAllowedInRoom))]
    public void InRoom_NotAllowed_RefusedAndTheRoomSeesNothing(string what, Message request, ReturnCode expected)
    {
        var (a, b) = _server.Pair("pool");
        a.Send(Object(1001));
        a.Send(new SceneViewsRequest { ViewIds = [8], Ownership = [OwnershipOption.Fixed] });
        // Once b has the event, view 1001 exists on the server, so the rows that destroy it or
        // hand it over are refused for lack of rights and not because the view is unknown.
        b.WaitFor<InstantiateEvent>();

        b.Send(request);

        // Assert.True is used instead of Assert.Equal because it takes a message, which names the
        // failing row.
        Assert.True(expected == Responses.NextCode(b), what);
        AssertRoomSawNothing(a, b);
    }

    [Fact]
    public void ClaimedSceneOption_IsTheMastersNotTheAskers()
    {
        var (a, b) = _server.Pair("pool");
        a.Send(new SceneViewsRequest { ViewIds = [7], Ownership = [OwnershipOption.Fixed] });
        // The roles are swapped here to use the helper as a barrier: when b receives a's mark, the
        // server has already handled the scene views a sent before it. Without this, b's request
        // could overtake them.
        AssertRoomSawNothing(b, a);

        // The request claims Takeover for a view the master stated as Fixed; the refusal shows
        // that the master's statement decides.
        b.Send(new OwnershipRequest { ViewId = 7, AskOwner = true, Option = OwnershipOption.Takeover });

        Assert.Equal(ReturnCode.OperationNotAllowed, Responses.NextCode(b));
        AssertRoomSawNothing(a, b);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NotInRoom_RoomOperation_Refused(bool rpc)
    {
        var (a, b) = _server.Pair("pool");
        // This client is welcomed on the game server's port but never sends a GameJoinRequest, so
        // it is connected without being in a room.
        var outsider = _server.Connect(_server.Server.GameServerPort);
        outsider.WaitWelcomed();

        outsider.Send(rpc ? new RpcRequest { ViewId = 1001, Method = "m" } : new SetPropertiesRequest { Properties = new() { ["x"] = 1 } });

        Assert.Equal(ReturnCode.OperationNotAllowed, Responses.NextCode(outsider));
        // The mark comes from b, not from the outsider. That still works because the outsider's
        // response has been read by now, so its request was handled before the mark is sent.
        AssertRoomSawNothing(a, b);
    }

    [Fact]
    public void Master_BeforeAuthentication_Refused()
    {
        // Connects to the master port and stops at the welcome, without authenticating, before
        // asking for a room.
        var master = _server.Connect(_server.Server.MasterPort);
        master.WaitWelcomed();

        master.Send(new CreateRoomRequest { RoomName = "r" });

        Assert.Equal(ReturnCode.OperationNotAllowed, Responses.NextCode(master));
    }

    /// <summary>
    /// Each value spoils one property of a join token that is otherwise acceptable. The enum is
    /// public because a public test method takes it as a parameter.
    /// </summary>
    public enum Forgery { OtherGameServer, Expired, BadSignature }

    [Theory]
    [InlineData(Forgery.OtherGameServer)]
    [InlineData(Forgery.Expired)]
    [InlineData(Forgery.BadSignature)]
    public void GameJoin_TokenNotForThisAdmission_Refused(Forgery forgery)
    {
        var (a, b) = _server.Pair("pool");
        // Only the chosen forgery departs from valid values: a different server address, or an
        // expiry 1 ms in the past instead of 30 seconds ahead.
        var token = new JoinToken
        {
            RoomName = "pool",
            UserId = "intruder",
            Mode = JoinMode.Join,
            GameVersion = "1",
            Nonce = "n",
            GameServer = forgery == Forgery.OtherGameServer ? "10.0.0.9:5056" : $"127.0.0.1:{_server.Server.GameServerPort}",
            ExpiresAtMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (forgery == Forgery.Expired ? -1 : 30_000),
        };
        // Signing comes after the fields are spoiled, so the wrong server and the expired token
        // carry a valid signature and must be caught by their content. Only BadSignature uses
        // another key.
        var signed = new TokenSigner(forgery == Forgery.BadSignature ? "another secret" : _server.Settings.Secret).Sign(token);
        var intruder = _server.Connect(_server.Server.GameServerPort);
        intruder.WaitWelcomed();

        intruder.Send(new GameJoinRequest { Token = signed });

        Assert.Equal(ReturnCode.AuthenticationFailed, Responses.NextCode(intruder));
        AssertRoomSawNothing(a, b);
    }

    [Fact]
    public void GameJoin_ReplayedToken_Refused()
    {
        var (a, b) = _server.Pair("pool");
        var master = _server.OnMaster("c");
        master.Send(new JoinRoomRequest { RoomName = "pool" });
        var redirect = master.WaitFor<GameServerRedirect>();
        var first = _server.Connect(redirect.Port);
        first.WaitWelcomed();
        first.Send(new GameJoinRequest { Token = redirect.Token });
        Assert.Equal(ReturnCode.Ok, Responses.NextCode(first));
        first.Send(new LeaveRoomRequest());
        Assert.Equal(ReturnCode.Ok, Responses.NextCode(first));
        // The first player must be gone before the replay, so that the refusal comes from the used
        // token and not from a player still present. It also moves a past this event, which
        // AssertRoomSawNothing would otherwise take for a leak.
        a.WaitFor<PlayerLeftEvent>();

        var replay = _server.Connect(redirect.Port);
        replay.WaitWelcomed();
        replay.Send(new GameJoinRequest { Token = redirect.Token });

        Assert.Equal(ReturnCode.AuthenticationFailed, Responses.NextCode(replay));
        AssertRoomSawNothing(a, b);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rejoin_AnotherPlayersUserId_RefusedWhileTheOwnSecretWorks(bool rejoin)
    {
        // The PlayerTtl lets c's place outlive its leaving as inactive, so there is something to
        // take over.
        var (a, b) = _server.Pair("pool", new RoomOptionsData { PlayerTtl = 60_000 });
        var (c, joined) = _server.Join(_server.OnMaster("c"), new JoinRoomRequest { RoomName = "pool" });
        c.Send(new LeaveRoomRequest { BecomeInactive = true });
        a.WaitFor<PlayerLeftEvent>();

        // The same user id without the rejoin secret, tried both as a rejoin and as a plain join.
        var (thief, refused) = _server.Join(_server.OnMaster("c"), new JoinRoomRequest { RoomName = "pool", Rejoin = rejoin });

        Assert.Equal(ReturnCode.AuthenticationFailed, refused.ReturnCode);
        AssertRoomSawNothing(a, b);
        // With the secret the same request succeeds and returns the old actor number, so the
        // refused attempt neither used up nor removed the place.
        var (_, back) = _server.Join(_server.OnMaster("c"), new JoinRoomRequest { RoomName = "pool", Rejoin = rejoin }, joined.RejoinSecret);
        Assert.Equal((ReturnCode.Ok, joined.ActorNumber), (back.ReturnCode, back.ActorNumber));
    }

    /// <summary>
    /// The sender's next call reaches the observer first: requests of one client are handled in order, so whatever
    /// the refused one had caused would have come before it.
    /// </summary>
    private void AssertRoomSawNothing(WireClient observer, WireClient sender)
    {
        var mark = Guid.NewGuid().ToString("N");
        sender.Send(new RpcRequest { ViewId = 2001, Method = "mark", Arguments = [mark], Target = RpcTarget.Others });
        // Takes the first message of any type except the two statistics events, which are not
        // caused by the room. A leaked event would be picked up here instead of the mark and fail
        // the next line.
        var next = observer.WaitFor<Message>(m => m is not AppStatsEvent and not LobbyStatisticsEvent);
        Assert.Equal(mark, Assert.IsType<RpcEvent>(next).Arguments[0]);
        // A refusal must also leave the sender connected, log no server error and produce no
        // message that either client finds invalid.
        Assert.False(sender.Disconnected);
        Assert.Empty(_server.Log.Errors);
        Assert.Empty(observer.Invalid.Concat(sender.Invalid));
    }
}

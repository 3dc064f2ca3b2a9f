/*
 * Sends malformed or awkward requests to a real server over loopback and checks both the answer
 * and what the server does next. xUnit builds a new instance for each test case, so no room,
 * client or log line carries over from one case to another. A case sends its bad input, waits for
 * the refusal or disconnect, then makes an ordinary request whose answer shows whether any state
 * was left behind. The error log is read last, when the exchanges that could have written to it
 * are over.
 */
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Regression;

/// <summary>Inputs that once took the server down or half-changed a room; each is refused now and the server serves on.</summary>
public sealed class KnownFaultTests : IDisposable
{
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    public enum Role { Name, Master, Game }

    /// <summary>
    /// The fixture configures all three ports as 0, so the real numbers come from the running
    /// server and not from the settings.
    /// </summary>
    private int PortOf(Role role) => role switch
    {
        Role.Name => _server.Server.NameServerPort,
        Role.Master => _server.Server.MasterPort,
        _ => _server.Server.GameServerPort,
    };

    [Theory]
    [InlineData(Role.Name, false)]
    [InlineData(Role.Master, false)]
    [InlineData(Role.Game, false)]
    [InlineData(Role.Master, true)]
    public void Hello_NilMember_RefusedAtConnectAndTheRoleServesOn(Role role, bool nilAppId)
    {
        // Only one member is nil at a time and the other stays valid, so the refusal can only come
        // from the nil one.
        var hello = nilAppId ? new Hello { AppId = null!, GameVersion = "1" } : new Hello { AppId = _server.Settings.AppId, GameVersion = null! };
        var bad = _server.Connect(PortOf(role), hello);

        // Waiting for the disconnect first makes the next check final: a closed connection can no
        // longer be welcomed.
        Assert.True(WireClient.WaitUntil(() => bad.Disconnected));
        Assert.False(bad.Welcomed);
        _server.Connect(PortOf(role)).WaitWelcomed();
        Assert.Empty(_server.Log.Errors);
    }

    [Fact]
    public void CreateRoom_NilLobbyPropertyNameWithPlayerTtl_RefusedAndNoRoomIsMade()
    {
        var master = _server.OnMaster("u");
        master.Send(new CreateRoomRequest { RoomName = "r", Options = new RoomOptionsData { PlayerTtl = 100, LobbyProperties = [null!] } });

        Assert.Equal(ReturnCode.InvalidRequest, Responses.NextCode(master));
        // A join of the same name is the probe: RoomNotFound means the refused request left no
        // half-made room.
        master.Send(new JoinRoomRequest { RoomName = "r" });
        Assert.Equal(ReturnCode.RoomNotFound, Responses.NextCode(master));
        // Pair itself asserts actor numbers 1 and 2, so this line also checks that rooms can still
        // be created and joined.
        var (a, b) = _server.Pair("after");
        Assert.Empty(_server.Log.Errors);
    }

    [Fact]
    public void RoomWithRepeatedLobbyPropertyName_PlayerTtlRunsOut_RoomIsListedAndClosesCleanly()
    {
        var options = new RoomOptionsData { PlayerTtl = 50, LobbyProperties = ["k", "k"], CustomRoomProperties = new() { ["k"] = 1 } };
        var (game, joined) = _server.Join(_server.OnMaster("u"), new CreateRoomRequest { RoomName = "r", Options = options });
        Assert.Equal(ReturnCode.Ok, joined.ReturnCode);

        // Leaving as inactive keeps the player's place for the 50 ms of PlayerTtl, so the room
        // ends through the expiry and not through the leave itself.
        game.Send(new LeaveRoomRequest { BecomeInactive = true });
        game.WaitFor<OperationResponse>(r => r.Operation == OperationCode.LeaveRoom);
        var master = _server.OnMaster("other");
        Assert.True(Responses.WaitRoomGone(master, "r"));
        Assert.Empty(_server.Log.Errors);
    }

    /// <summary>
    /// The string names the case in the failure message. Apart from its nil the request is meant to
    /// be ordinary, and "find-friends id" puts the nil after a good id so that a check of the first
    /// element alone would not pass.
    /// </summary>
    public static TheoryData<string, Message> MasterNils => new()
    {
        { "auth parameter key", new AuthenticateRequest { ParameterKeys = [null!], ParameterValues = ["v"] } },
        { "auth parameter values", new AuthenticateRequest { ParameterKeys = ["k"], ParameterValues = null! } },
        { "create-room options", new CreateRoomRequest { RoomName = "r", Options = null! } },
        { "create-room lobby properties", new CreateRoomRequest { RoomName = "r", Options = new RoomOptionsData { LobbyProperties = null! } } },
        { "join room name", new JoinRoomRequest { RoomName = null! } },
        { "find-friends ids", new FindFriendsRequest { UserIds = null! } },
        { "find-friends id", new FindFriendsRequest { UserIds = ["x", null!] } },
    };

    [Theory]
    [MemberData(nameof(MasterNils))]
    public void Master_NilMember_InvalidRequestAndNothingChanges(string what, Message request)
    {
        // An authenticate request has to come from a client that has not authenticated yet, while
        // the other requests need one that has.
        var master = request is AuthenticateRequest ? ConnectedMaster() : _server.OnMaster("u");

        master.Send(request);

        // Assert.True is used because it takes a message, here the case name, which Assert.Equal
        // does not.
        Assert.True(ReturnCode.InvalidRequest == Responses.NextCode(master), what);
        master.Send(new JoinRoomRequest { RoomName = "r" });
        // A refused authentication leaves the client unauthenticated, so its join is not allowed.
        // For the others RoomNotFound also proves that the refused create-room cases made no room
        // "r".
        Assert.Equal(request is AuthenticateRequest ? ReturnCode.OperationNotAllowed : ReturnCode.RoomNotFound, Responses.NextCode(master));
        Assert.False(master.Disconnected);
        Assert.Empty(_server.Log.Errors);
    }

    /// <summary>
    /// These are sent by the second player of a pair, which is actor 2, hence the target actor 2.
    /// </summary>
    public static TheoryData<string, Message> GameNils => new()
    {
        { "nick name", new SetNickNameRequest { NickName = null! } },
        { "rpc method", new RpcRequest { ViewId = 2001, Method = null! } },
        { "instantiate template", Instantiation(i => i.Template = null!) },
        { "instantiate position", Instantiation(i => i.Position = null!) },
        { "instantiate rotation", Instantiation(i => i.Rotation = null!) },
        { "instantiate view ids", Instantiation(i => i.ViewIds = null!) },
        { "instantiate ownership", Instantiation(i => i.Ownership = null!) },
        { "serialization updates", new SerializeRequest { Updates = null! } },
        { "serialization update", new SerializeRequest { Updates = [null!] } },
        { "set properties", new SetPropertiesRequest { TargetActor = 2, Properties = null! } },
    };

    [Theory]
    [MemberData(nameof(GameNils))]
    public void GameServer_NilMember_InvalidRequestAndTheRoomSeesNothing(string what, Message request)
    {
        var (a, b) = _server.Pair("pool");

        b.Send(request);

        Assert.True(ReturnCode.InvalidRequest == Responses.NextCode(b), what);
        // Messages from b are reliable and ordered, so anything relayed from the bad request would
        // reach a before "mark". The first message a gets is therefore the proof; only the
        // periodic statistics, which arrive regardless, are passed over.
        b.Send(new RpcRequest { ViewId = 2001, Method = "mark", Target = RpcTarget.Others });
        var first = a.WaitFor<Message>(m => m is not AppStatsEvent);
        Assert.Equal("mark", Assert.IsType<RpcEvent>(first).Method);
        Assert.False(b.Disconnected);
        Assert.Empty(_server.Log.Errors);
    }

    private WireClient ConnectedMaster()
    {
        var client = _server.Connect(_server.Server.MasterPort);
        client.WaitWelcomed();
        return client;
    }

    /// <summary>
    /// Builds a fresh request for each call and lets the caller break one member, so one case's nil
    /// never shows up in another.
    /// </summary>
    private static InstantiateRequest Instantiation(Action<InstantiateRequest> spoil)
    {
        var request = new InstantiateRequest { Template = "t", ViewIds = [2001], Ownership = [OwnershipOption.Fixed] };
        spoil(request);
        return request;
    }
}

/*
 * Drives a server past a configured limit with real clients and checks how it answers. Too many
 * connection attempts, operations or unacknowledged answers end in a disconnect, while rooms per
 * user, room properties and cached calls are refused with a return code. Lobby statistics and the
 * empty room time are cut to their cap instead. Each test starts a fixture with its own settings,
 * so no count carries over from one test to the next.
 */
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Limits;

public sealed class LimitTests
{
    [Fact]
    public void ConnectionAttempts_OverThePerAddressLimit_Refused()
    {
        // The clients connect from this machine, so loopback must lose its exemption for the limit
        // to apply to them.
        using var server = new ServerFixture(s => (s.ExemptLoopbackFromConnectionLimit, s.MaxConnectionAttemptsPerAddressPerSecond) = (false, 3));
        var refused = false;
        // Up to 20 attempts are made against 3 a second, and the loop stops at the first refusal.
        for (var i = 0; i < 20 && !refused; i++)
        {
            var client = server.Connect(server.Server.MasterPort);
            // An attempt is settled once it is either welcomed or disconnected; reading the
            // outcome earlier would take a pending attempt for an accepted one.
            Assert.True(WireClient.WaitUntil(() => client.Welcomed || client.Disconnected));
            refused = client.Disconnected;
        }

        Assert.True(refused);
    }

    [Fact]
    public void OperationLimit_Reconnecting_DoesNotStartAFreshCount()
    {
        using var server = new ServerFixture(s => s.MaxOperationsPerSecond = 20);
        var flooder = server.OnMaster("f");
        // 50 requests break a limit of 20 a second even when they spread over two seconds, as one
        // of the two then gets at least 25.
        for (var i = 0; i < 50; i++)
        {
            flooder.Send(new LeaveLobbyRequest());
        }

        Assert.True(WireClient.WaitUntil(() => flooder.Disconnected));
        Assert.True(DisconnectCause.DisconnectByOperationLimit == flooder.Cause, flooder.Cause.ToString());
        // No request follows on this connection, so what refuses it is the count the old one ran
        // up.
        var again = server.Connect(server.Server.MasterPort);
        Assert.True(WireClient.WaitUntil(() => again.Welcomed || again.Disconnected));
        Assert.False(again.Welcomed);
    }

    [Fact]
    public void Client_AcknowledgingNothing_IsDisconnectedBeforeItsAnswersPileUp()
    {
        // The operation limit is far above the 3000 requests sent below, so that it is not what
        // ends the connection.
        using var server = new ServerFixture(s => (s.MaxOperationsPerSecond, s.MaxMessageBytes, s.MaxRoomCacheBytes, s.MaxRoomPropertyBytes) = (100_000, 4096, 4096, 4096));
        using var raw = new RawConnection(server.Server.MasterPort, 77, server.Settings.AppId);

        // Each answer waits for an acknowledgement that never comes: past the window they pile up, until the limit.
        raw.SendReliable(Wire.Serialize(new TimeRequest { ClientTime = 1 }), count: 3000, perDatagram: 40);

        // The disconnect must carry both a cause and a text, so the client learns why it was
        // dropped.
        Assert.Equal(PacketKind.Disconnect, raw.NextNotData(out _, out var notice));
        Assert.True(DisconnectNotice.TryDecode(notice, out var cause, out var text));
        Assert.Equal((DisconnectCause.DisconnectByServerLogic, "The client acknowledges nothing it is sent."), (cause, text));
    }

    [Fact]
    public void RoomsPerUser_OverTheCap_Refused()
    {
        using var server = new ServerFixture(s => s.MaxRoomsPerUser = 2);
        var master = server.OnMaster("u");
        // Neither redirect is followed: r1 and r2 count toward the cap although nobody has entered
        // them.
        master.Send(new CreateRoomRequest { RoomName = "r1" });
        master.WaitFor<GameServerRedirect>();
        master.Send(new CreateRoomRequest { RoomName = "r2" });
        master.WaitFor<GameServerRedirect>();

        master.Send(new CreateRoomRequest { RoomName = "r3" });

        Assert.Equal(ReturnCode.OperationNotAllowed, Responses.NextCode(master));
        // The same name works for another user, which shows that the cap is counted per user and
        // that the refusal left r3 free.
        var other = server.OnMaster("v");
        other.Send(new CreateRoomRequest { RoomName = "r3" });
        other.WaitFor<GameServerRedirect>();
    }

    // Room options travel in the join token, which a game server takes only up to the text limit.
    [Theory]
    [InlineData(4_000, ReturnCode.Ok)]
    [InlineData(7_000, ReturnCode.InvalidRequest)]
    public void CreateRoom_WithLargeProperties_AdmitsItsCreatorOrIsRefusedAtTheMaster(int propertyBytes, ReturnCode expected)
    {
        using var server = new ServerFixture();
        var master = server.OnMaster("u");
        var options = new RoomOptionsData { CustomRoomProperties = new() { ["map"] = new string('m', propertyBytes) } };

        master.Send(new CreateRoomRequest { RoomName = "big", Options = options });

        // The master answers with a redirect when it accepts the room and with a
        // JoinedRoomResponse when it refuses. After a redirect the game server's response takes
        // the place of the answer, so the checks below read the final outcome either way.
        var answer = master.WaitFor<Message>(m => m is GameServerRedirect or JoinedRoomResponse);
        if (answer is GameServerRedirect redirect)
        {
            var game = server.Connect(redirect.Port);
            game.WaitWelcomed();
            game.Send(new GameJoinRequest { Token = redirect.Token, NickName = "n" });
            answer = game.WaitFor<JoinedRoomResponse>();
        }

        var joined = Assert.IsType<JoinedRoomResponse>(answer);
        Assert.Equal(expected, joined.ReturnCode);
        if (expected != ReturnCode.Ok)
        {
            Assert.Contains("too large", joined.Message, StringComparison.Ordinal);
            // Nothing was reserved: the name is free for a room that fits.
            server.Join(server.OnMaster("v"), new CreateRoomRequest { RoomName = "big" });
        }
    }

    [Fact]
    public void LobbyStatistics_MoreLobbiesThanTheCap_ReportsTheBusiest()
    {
        using var server = new ServerFixture(s => s.MaxLobbiesInStatistics = 3);
        // With a cap of 3, c and b get in by size, while a and d tie at one member for the last
        // place, which goes to a.
        foreach (var (lobby, members) in new[] { ("a", 1), ("b", 2), ("c", 3), ("d", 1) })
        {
            for (var i = 0; i < members; i++)
            {
                var member = server.OnMaster($"{lobby}{i}");
                member.Send(new JoinLobbyRequest { LobbyName = lobby });
                // Waiting for each answer means that all seven members have joined before the
                // watcher asks.
                member.WaitFor<OperationResponse>();
            }
        }

        var watcher = server.Connect(server.Server.MasterPort);
        watcher.WaitWelcomed();
        // The watcher authenticates by hand because it must ask for lobby statistics in that
        // request.
        watcher.Send(new AuthenticateRequest { UserId = "w", LobbyStatistics = true });

        var statistics = watcher.WaitFor<LobbyStatisticsEvent>();
        // The cap picks lobbies by player count, but the list is not sorted by it: a:1 comes
        // before c:3.
        Assert.Equal(["a:1", "b:2", "c:3"], statistics.Lobbies.Select(l => $"{l.Name}:{l.PlayerCount}"));
    }

    [Fact]
    public void EmptyRoomTtl_LongerThanTheCap_IsCutToIt()
    {
        // The client asks for an hour and the cap is 100 ms, so the room can only vanish during
        // the wait below if the cap was applied.
        using var server = new ServerFixture(s => s.MaxEmptyRoomTtlMs = 100);
        var (game, joined) = server.Join(server.OnMaster("u"), new CreateRoomRequest { RoomName = "r", Options = new RoomOptionsData { EmptyRoomTtl = 3_600_000 } });
        Assert.Equal(ReturnCode.Ok, joined.ReturnCode);

        game.Send(new LeaveRoomRequest());
        game.WaitFor<OperationResponse>(r => r.Operation == OperationCode.LeaveRoom);

        var master = server.OnMaster("v");
        Assert.True(Responses.WaitRoomGone(master, "r"));
    }

    [Fact]
    public void Joiner_OfARoomWithAFullCache_GetsAllOfIt()
    {
        // The cache a joiner is sent at once is many messages' worth: it must not count as a client that stopped listening.
        using var server = new ServerFixture(s => (s.MaxOperationsPerSecond, s.MaxMessageBytes, s.MaxRoomCacheBytes) = (100_000, 4096, 400_000));
        var (a, b) = server.Pair("r");
        // Each call stays under the 4096 bytes a message may have, and 100 of them hold about
        // 300,000 characters, which fits in the cache of 400,000 bytes.
        var call = new RpcRequest { ViewId = 2001, Method = "m", Arguments = [new string('x', 3000)], Target = RpcTarget.OthersBuffered };
        for (var i = 0; i < 100; i++)
        {
            b.Send(call);
        }

        // Once the other player has received all 100 calls, the server has handled them all, so
        // the late joiner finds a full cache.
        for (var i = 0; i < 100; i++)
        {
            a.WaitFor<RpcEvent>();
        }

        var (late, _) = server.Join(server.OnMaster("late"), new JoinRoomRequest { RoomName = "r" });
        for (var i = 0; i < 100; i++)
        {
            late.WaitFor<RpcEvent>();
        }

        // Checked only after the last call, when the whole burst has been delivered.
        Assert.False(late.Disconnected);
    }

    [Fact]
    public void BufferedCalls_OverTheRoomsCacheBytes_Refused()
    {
        using var server = new ServerFixture(s => s.MaxRoomCacheBytes = 100_000);
        var (a, b) = server.Pair("r");
        // Three calls of 30,000 characters fit in 100,000 bytes; a fourth would bring the cache to
        // some 120,000.
        var call = new RpcRequest { ViewId = 2001, Method = "m", Arguments = [new string('x', 30_000)], Target = RpcTarget.OthersBuffered };
        for (var i = 0; i < 3; i++)
        {
            b.Send(call);
            // Seeing each call arrive shows that the first three were accepted, so the refusal
            // below belongs to the fourth.
            a.WaitFor<RpcEvent>();
        }

        b.Send(call);

        Assert.Equal(ReturnCode.InvalidRequest, Responses.NextCode(b));
    }
}

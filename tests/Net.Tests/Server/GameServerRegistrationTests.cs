using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;
using Splashmoor.Server;

namespace Splashmoor.Net.Tests.Server;

public sealed class GameServerRegistrationTests
{
    [Fact]
    public void GameServer_OfAnotherProcess_RegistersAndHostsTheMastersNextRoom()
    {
        // One worker a process, so that the master's next room goes to the other process's game server.
        using var main = new TestServer(s => s.GameServerWorkers = 1);
        var extra = new TestServer(s =>
        {
            s.RegisterWithMaster = $"127.0.0.1:{main.Server.MasterPort}";
            s.GameServerWorkers = 1;
        });
        using var a = Steps.Connected(main, "a");
        Steps.Until(() => extra.Server.IsRegisteredWithMaster, a);
        Steps.Joined(a, c => c.CreateRoom("one"), a);
        using var b = Steps.Connected(main, "b");
        Steps.Joined(b, c => c.CreateRoom("two"), a, b);
        using var c = Steps.Connected(main, "c");
        // The master hears of a room on another process's game server over that server's link, a little later.
        Steps.Until(() => c.Client.CountOfRooms == 2, a, b, c);
        Steps.Joined(c, cl => cl.JoinRoom("two"), a, b, c);
        Assert.Equal(2, c.Client.LocalPlayer.ActorNumber);

        extra.Dispose();

        Steps.Until(() => b.Client.State == ClientState.Disconnected && c.Client.State == ClientState.Disconnected, a, b, c);
        Assert.True(a.Client.InRoom);
        using var d = Steps.Connected(main, "d");
        Assert.True(d.Client.JoinRoom("two"));
        Steps.Until(() => d.Recorder.Has($"OnJoinRoomFailed:{(short)ReturnCode.RoomNotFound}"), a, d);
    }

    [Fact]
    public void GameServer_WithAnotherSecret_IsNotTaken()
    {
        using var main = new TestServer();
        using var strangerLog = new CountingLoggerFactory();
        var stranger = new RoomServer(
            new ServerSettings { NameServerPort = 0, MasterPort = 0, GameServerPort = 0, RegisterWithMaster = $"127.0.0.1:{main.Server.MasterPort}", Secret = "not the same" },
            strangerLog);
        stranger.Start();
        using var a = Steps.Connected(main, "a");
        Steps.Joined(a, c => c.CreateRoom("one"), a);
        Steps.Until(() => strangerLog.Lines.Any(l => l.Contains("refused its registration", StringComparison.Ordinal)), a);
        using var b = Steps.Connected(main, "b");
        Steps.Joined(b, c => c.CreateRoom("two"), a, b);

        Assert.False(stranger.IsRegisteredWithMaster);
        stranger.Dispose();
        // A room of b's on the stranger would be gone with it, and this round trip through b's game server with it.
        Steps.ServerCaughtUp(b, a, b);
        Assert.True(b.Client.InRoom);
    }
}

using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;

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
        var stranger = new TestServer(s =>
        {
            s.RegisterWithMaster = $"127.0.0.1:{main.Server.MasterPort}";
            s.Secret = "not the same";
        });
        using var a = Steps.Connected(main, "a");
        Steps.Joined(a, c => c.CreateRoom("one"), a);
        Steps.For(TimeSpan.FromMilliseconds(300), a);
        using var b = Steps.Connected(main, "b");
        Steps.Joined(b, c => c.CreateRoom("two"), a, b);

        Assert.False(stranger.Server.IsRegisteredWithMaster);
        stranger.Dispose();
        Steps.For(TimeSpan.FromMilliseconds(200), a, b);
        Assert.True(b.Client.InRoom);
    }
}

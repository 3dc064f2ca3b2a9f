using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Regression;

public sealed class RoomFaultTests : IDisposable
{
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void RoomTick_Throws_EndsThatRoomOnlyAndTellsItsPlayersWhy()
    {
        var (a, b) = _server.Pair("doomed");
        var (c, d) = _server.Pair("alive");

        _server.Server.Game.BeforeRoomTick = room =>
        {
            if (room == "doomed")
            {
                throw new InvalidOperationException("a fault of this room's tick");
            }
        };

        Assert.True(WireClient.WaitUntil(() => a.Disconnected && b.Disconnected));
        Assert.All(new[] { a, b }, p => Assert.Equal((DisconnectCause.DisconnectByServerLogic, "The room ended after a server fault."), (p.Cause, p.CauseText)));
        c.Send(new RpcRequest { ViewId = 1001, Method = "still", Target = RpcTarget.Others });
        Assert.Equal("still", d.WaitFor<RpcEvent>().Method);
        var master = _server.OnMaster("late");
        master.Send(new JoinRoomRequest { RoomName = "doomed" });
        Assert.Equal(ReturnCode.RoomNotFound, Responses.NextCode(master));
        Assert.Contains(_server.Log.Errors, e => e.Contains("doomed", StringComparison.Ordinal) && e.Contains("a fault of this room's tick", StringComparison.Ordinal));
        Assert.True(_server.Server.IsRunning);
    }
}

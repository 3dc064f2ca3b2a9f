using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Regression;

public sealed class RoomFaultTests : IDisposable
{
    // Both rooms on one worker, so that the fault is seen to end its room and not the thread the other room lives on.
    private readonly ServerFixture _server = new(s => s.GameServerWorkers = 1);

    public void Dispose() => _server.Dispose();

    [Fact]
    public void RoomTick_Throws_EndsThatRoomOnlyAndTellsItsPlayersWhy()
    {
        var (a, b) = _server.Pair("doomed", new RoomOptionsData { PlayerTtl = 60_000 });
        var (c, d) = _server.Pair("alive");
        // Only a room with something due is ticked: here a player who left for a while.
        var (away, _) = _server.Join(_server.OnMaster("away"), new JoinRoomRequest { RoomName = "doomed" });
        away.Send(new LeaveRoomRequest { BecomeInactive = true });
        away.WaitFor<OperationResponse>(r => r.Operation == OperationCode.LeaveRoom);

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

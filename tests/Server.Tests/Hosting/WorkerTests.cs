/*
 * Runs a master with three game server workers, puts one room on each, and checks that every room
 * leaves the master's list once its only player has left. The three distinct redirect ports prove
 * the rooms sit on different workers.
 */
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Hosting;

public sealed class WorkerTests
{
    [Fact]
    public void RoomsOnEveryWorker_Emptied_LeaveTheMastersList()
    {
        using var server = new ServerFixture(s => s.GameServerWorkers = 3);
        // ToList runs the joins once, here; left lazy, each later pass over the players would
        // create the rooms again.
        var players = Enumerable.Range(0, 3).Select(i =>
        {
            var master = server.OnMaster($"u{i}");
            // With a time to live of 0 the room can go as soon as it is empty.
            master.Send(new CreateRoomRequest { RoomName = $"r{i}", Options = new RoomOptionsData { EmptyRoomTtl = 0 } });
            var redirect = master.WaitFor<GameServerRedirect>();
            var game = server.Connect(redirect.Port);
            game.WaitWelcomed();
            game.Send(new GameJoinRequest { Token = redirect.Token, NickName = "n" });
            Assert.Equal(ReturnCode.Ok, game.WaitFor<JoinedRoomResponse>().ReturnCode);
            return (Game: game, redirect.Port);
        }).ToList();
        // The master gives each new room to the worker with the fewest.
        Assert.Equal(3, players.Select(p => p.Port).Distinct().Count());

        foreach (var (game, _) in players)
        {
            game.Send(new LeaveRoomRequest());
            game.WaitFor<OperationResponse>(r => r.Operation == OperationCode.LeaveRoom);
        }

        var asker = server.OnMaster("asker");
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Responses.WaitRoomGone(asker, $"r{i}"), $"r{i} is still listed."));
    }
}

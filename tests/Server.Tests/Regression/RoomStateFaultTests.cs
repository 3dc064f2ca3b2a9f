using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Regression;

/// <summary>
/// State one player could build up that the server then could not send to anyone who came later: a value nested
/// too deep for the message it is relayed in, properties or listings larger than a message. Each is refused at the
/// limit now, and whoever comes later is still let in.
/// </summary>
public sealed class RoomStateFaultTests : IDisposable
{
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    private static object? Nested(int arrays) => arrays == 0 ? 1 : new object?[] { Nested(arrays - 1) };

    private static SetPropertiesRequest Set(int actor, string key, object? value) => new() { TargetActor = actor, Properties = new() { [key] = value } };

    private static string Text(int bytes) => new('x', bytes);

    public static TheoryData<string, Message[], Message> AtTheLimit => new()
    {
        // The table counts as one level, so a value of seven arrays is as deep as a value may go.
        { "player property nested to the limit", [Set(2, "deep", Nested(Wire.MaxValueNesting - 1))], Set(2, "deeper", Nested(Wire.MaxValueNesting)) },
        { "room property nested to the limit", [Set(0, "deep", Nested(Wire.MaxValueNesting - 1))], Set(0, "deeper", Nested(Wire.MaxValueNesting)) },
        { "room properties over the room's bytes", [Set(0, "a", Text(30_000))], Set(0, "b", Text(30_000)) },
        { "player properties over the room's bytes", [Set(2, "a", Text(20_000))], Set(0, "b", Text(20_000)) },
        { "a value grown over the room's bytes", [Set(2, "a", Text(20_000)), Set(2, "a", Text(30_000))], Set(2, "a", Text(40_000)) },
    };

    [Theory]
    [MemberData(nameof(AtTheLimit))]
    public void RoomState_ChangedUpToItsLimit_OneMoreRefusedAndALateJoinerIsLetIn(string what, Message[] accepted, Message refused)
    {
        var (a, b) = _server.Pair("pool");
        foreach (var change in accepted)
        {
            b.Send(change);
            a.WaitFor<PropertiesChangedEvent>();
        }

        b.Send(refused);

        Assert.True(ReturnCode.InvalidRequest == Responses.NextCode(b), what);
        var (late, joined) = _server.Join(_server.OnMaster("late"), new JoinRoomRequest { RoomName = "pool" });
        Assert.Equal(ReturnCode.Ok, joined.ReturnCode);
        Assert.Empty(late.Invalid);
        Assert.Empty(_server.Log.Errors);
    }

    [Fact]
    public void CreateRoom_PropertiesOverTheRoomsBytes_Refused()
    {
        var master = _server.OnMaster("u");

        master.Send(new CreateRoomRequest { RoomName = "r", Options = new RoomOptionsData { CustomRoomProperties = new() { ["a"] = Text(40_000) } } });

        Assert.Equal(ReturnCode.InvalidRequest, Responses.NextCode(master));
    }

    [Fact]
    public void Lobby_ListingsLargerThanOneMessage_ListedInParts()
    {
        var rooms = Enumerable.Range(0, 4).Select(i => "r" + i).ToList();
        foreach (var room in rooms)
        {
            var (game, joined) = _server.Join(_server.OnMaster("creator-" + room), new CreateRoomRequest { RoomName = room, Options = new RoomOptionsData { LobbyProperties = ["p"] } });
            Assert.Equal(ReturnCode.Ok, joined.ReturnCode);
            game.Send(Set(0, "p", Text(25_000)));
            game.Send(new TimeRequest());
            game.WaitFor<TimeResponse>();
        }

        var lobby = _server.OnMaster("browser");
        lobby.Send(new JoinLobbyRequest());

        var listed = new HashSet<string>();
        while (listed.Count < rooms.Count)
        {
            listed.UnionWith(lobby.WaitFor<RoomListEvent>().Rooms.Select(r => r.Name));
        }

        Assert.Equal(rooms, listed.Order());
        Assert.Empty(_server.Log.Errors);
    }
}

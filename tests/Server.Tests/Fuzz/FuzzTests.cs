using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Fuzz;

/// <summary>
/// Malformed input to every role, from connection requests to messages inside a room, while two players keep
/// relaying to each other: the server must neither fail inside nor lose what they send, and keep its memory.
/// </summary>
[Collection(MeasuresMemory.Name)]
public sealed class FuzzTests : IDisposable
{
    private const int InputsPerRole = 100_000;
    private const int HellosPerRole = 300;
    private const long MemoryBoundBytes = 96L * 1024 * 1024;

    // The operation limit would cut the flood short; it is tested on its own.
    private readonly ServerFixture _server = new(s => s.MaxOperationsPerSecond = 10_000_000);

    public void Dispose() => _server.Dispose();

    [Fact]
    public void EveryRole_MalformedFlood_FailsNothingAndLosesNoLegitimateMessage()
    {
        _server.Capture = [];
        var (a, b) = _server.Pair("pool");
        a.Send(new InstantiateRequest { Template = "craft", ViewIds = [1001], Ownership = [Protocol.Codes.OwnershipOption.Takeover] });
        a.Send(new SetPropertiesRequest { Properties = new() { ["lap"] = 1, ["name"] = "x", ["v"] = new object?[] { 1.5f, null } } });
        b.Send(new SerializeRequest { Updates = [new ViewUpdate { ViewId = 2001, Values = [1f, 2f, "s"] }] });
        // A session the server may rightly close (a failed authentication, say) is replaced by a new one of its kind.
        var sessions = new Dictionary<string, Func<WireClient>[]>
        {
            ["name"] = [() => Plain(_server.Server.NameServerPort), () => Plain(_server.Server.NameServerPort)],
            ["master"] = [() => Plain(_server.Server.MasterPort), () => _server.OnMaster(NewUser()), () => _server.OnMaster(NewUser())],
            ["game"] = [() => Plain(_server.Server.GameServerPort), () => InRoom(NewUser()), () => InRoom(NewUser())],
        };
        var first = sessions.ToDictionary(s => s.Key, s => s.Value.Select(make => make()).ToArray());
        var traffic = _server.Capture.ToList();
        _server.Capture = null;
        var ab = new RelayCheck(a, 1, 2);
        var ba = new RelayCheck(b, 2, 1);

        var before = GC.GetTotalMemory(forceFullCollection: true);
        var peak = before;
        var floods = sessions.Values.SelectMany((group, g) => group.Select((make, i) => Task.Run(() =>
            Flood(first.Values.ElementAt(g)[i], make, new MalformedInputs(traffic, seed: (g * 10) + i), InputsPerRole / group.Length, (g * 3) + i)))).ToList();
        floods.AddRange(new[] { _server.Server.NameServerPort, _server.Server.MasterPort, _server.Server.GameServerPort }
            .Select((port, i) => Task.Run(() => FloodHellos(port, new MalformedInputs(traffic, seed: 100 + i), 10 + i))));

        var clock = Stopwatch.StartNew();
        var sampled = TimeSpan.Zero;
        while (!floods.TrueForAll(t => t.IsCompleted) && clock.Elapsed < TimeSpan.FromSeconds(50))
        {
            ab.SendIfRoom(ba);
            ba.SendIfRoom(ab);
            // What the server holds on to, not the garbage the flood leaves between collections.
            if (clock.Elapsed - sampled > TimeSpan.FromMilliseconds(250))
            {
                peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true));
                sampled = clock.Elapsed;
            }
            Thread.Sleep(1);
        }

        Assert.All(floods, t => Assert.True(t.IsCompletedSuccessfully, $"A flood did not finish in time after {clock.Elapsed}: {t.Exception?.InnerException?.Message}; {string.Join(",", Progress)}"));
        Assert.True(WireClient.WaitUntil(() => ba.ReceivedFromPeer == ab.Sent && ab.ReceivedFromPeer == ba.Sent));
        Assert.Equal((0, 0), (ab.Faults, ba.Faults));
        Assert.True(ab.Sent > 100 && ba.Sent > 100, $"The players relayed only {ab.Sent} and {ba.Sent} calls.");
        Assert.Empty(_server.Log.Errors);
        Assert.Empty(a.Invalid.Concat(b.Invalid));
        Assert.True(_server.Server.IsRunning);
        Assert.True(peak - before < MemoryBoundBytes, $"The heap grew by {(peak - before) / (1024 * 1024)} MB.");
        var (c, joined) = _server.Join(_server.OnMaster("late"), new JoinRoomRequest { RoomName = "pool" });
        Assert.Equal(Protocol.Codes.ReturnCode.Ok, joined.ReturnCode);
    }

    private WireClient Plain(int port)
    {
        var client = _server.Connect(port);
        client.WaitWelcomed();
        return client;
    }

    private int _users;

    private string NewUser() => "f" + Interlocked.Increment(ref _users);

    private WireClient InRoom(string userId) => _server.Join(_server.OnMaster(userId), new JoinRoomRequest { RoomName = "pool" }).Game;

    private static readonly int[] Progress = new int[16];

    private static void Flood(WireClient session, Func<WireClient> replace, MalformedInputs inputs, int count, int slot)
    {
        session.KeepMessages = false;
        for (var i = 0; i < count; i++)
        {
            Progress[slot] = i;
            while (session.InFlight > 200 && !session.Disconnected)
            {
                Thread.Sleep(0);
            }

            if (session.Disconnected)
            {
                session = replace();
                session.KeepMessages = false;
            }

            session.Send(inputs.Next(i));
        }

        Assert.True(WireClient.WaitUntil(() => session.InFlight == 0 || session.Disconnected));
    }

    /// <summary>Connection requests carrying malformed hellos; each must be refused or, if it happens to be valid, welcomed.</summary>
    private static void FloodHellos(int port, MalformedInputs inputs, int slot)
    {
        var listener = new EventBasedLiteNetListener();
        listener.ConnectionRequestEvent += request => request.RejectForce();
        var manager = new LiteNetManager(listener) { IPv6Enabled = false, AutoRecycle = true };
        manager.Start();
        try
        {
            var target = new IPEndPoint(IPAddress.Loopback, port);
            for (var sent = 0; sent < HellosPerRole;)
            {
                var hello = inputs.Mutate();
                if (hello.Length > 300)
                {
                    continue;
                }

                var peer = manager.Connect(target, hello);
                Assert.True(WireClient.WaitUntil(() =>
                {
                    manager.PollEvents();
                    return peer.ConnectionState is ConnectionState.Disconnected or ConnectionState.Connected;
                }));
                manager.DisconnectAll();
                manager.PollEvents();
                Progress[slot] = ++sent;
            }
        }
        finally
        {
            manager.Stop();
        }
    }
}

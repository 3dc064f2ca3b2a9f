using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Splashmoor.Fuzzing;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Fuzz;

/// <summary>
/// Malformed input to every role, from connection requests to messages inside a room, while two players keep
/// relaying numbered calls to each other; run by the fuzz test for a fixed count and by the bench for a time.
/// </summary>
public sealed class FuzzRun
{
    private readonly ServerFixture _server;
    private readonly int[] _progress = new int[16];
    private long _inputs;
    private long _hellos;
    private int _users;
    private DateTime _deadline;

    public FuzzRun(ServerFixture server) => _server = server;

    /// <summary>What a run did: floods that finished before the time ran out, what the players lost, the live heap at its peak and after the run.</summary>
    public sealed record Report(long Inputs, long Hellos, bool Finished, int Relayed, int Lost, int Faults, int ServerErrors, int InvalidToClients, long HeapGrowthBytes, long RetainedGrowthBytes, bool ServerRunning);

    public Report Run(int inputsPerRole, int hellosPerRole, TimeSpan limit)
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
        _deadline = DateTime.UtcNow + limit;
        var floods = sessions.Values.SelectMany((group, g) => group.Select((make, i) => Task.Run(() =>
            Flood(first.Values.ElementAt(g)[i], make, new MalformedInputs(traffic, seed: (g * 10) + i), inputsPerRole / group.Length, (g * 3) + i)))).ToList();
        floods.AddRange(new[] { _server.Server.NameServerPort, _server.Server.MasterPort, _server.Server.GameServerPort }
            .Select((port, i) => Task.Run(() => FloodHellos(port, new MalformedInputs(traffic, seed: 100 + i), hellosPerRole, 10 + i))));

        var clock = Stopwatch.StartNew();
        var sampled = TimeSpan.Zero;
        while (!floods.TrueForAll(t => t.IsCompleted) && clock.Elapsed < limit + TimeSpan.FromSeconds(10))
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

        var finished = floods.TrueForAll(t => t.IsCompletedSuccessfully) && DateTime.UtcNow < _deadline;
        WireClient.WaitUntil(() => ba.ReceivedFromPeer == ab.Sent && ab.ReceivedFromPeer == ba.Sent);
        return new Report(
            Interlocked.Read(ref _inputs), Interlocked.Read(ref _hellos), finished, ab.Sent + ba.Sent,
            ab.Sent - ba.ReceivedFromPeer + (ba.Sent - ab.ReceivedFromPeer), ab.Faults + ba.Faults,
            _server.Log.Errors.Count, a.Invalid.Count + b.Invalid.Count, peak - before, GC.GetTotalMemory(forceFullCollection: true) - before, _server.Server.IsRunning);
    }

    /// <summary>Where each flood had got to, for a run that did not finish.</summary>
    public string Progress => string.Join(",", _progress);

    private WireClient Plain(int port)
    {
        var client = _server.Connect(port);
        client.WaitWelcomed();
        return client;
    }

    private string NewUser() => "f" + Interlocked.Increment(ref _users);

    private WireClient InRoom(string userId) => _server.Join(_server.OnMaster(userId), new JoinRoomRequest { RoomName = "pool" }).Game;

    private void Flood(WireClient session, Func<WireClient> replace, MalformedInputs inputs, int count, int slot)
    {
        session.KeepMessages = false;
        for (var i = 0; i < count && DateTime.UtcNow < _deadline; i++)
        {
            _progress[slot] = i;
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
            Interlocked.Increment(ref _inputs);
        }

        Assert.True(WireClient.WaitUntil(() => session.InFlight == 0 || session.Disconnected));
    }

    /// <summary>Connection requests carrying malformed hellos; each must be refused or, if it happens to be valid, welcomed.</summary>
    private void FloodHellos(int port, MalformedInputs inputs, int count, int slot)
    {
        var listener = new EventBasedLiteNetListener();
        listener.ConnectionRequestEvent += request => request.RejectForce();
        var manager = new LiteNetManager(listener) { IPv6Enabled = false, AutoRecycle = true };
        manager.Start();
        try
        {
            var target = new IPEndPoint(IPAddress.Loopback, port);
            for (var sent = 0; sent < count && DateTime.UtcNow < _deadline;)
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
                _progress[slot] = ++sent;
                Interlocked.Increment(ref _hellos);
            }
        }
        finally
        {
            manager.Stop();
        }
    }
}

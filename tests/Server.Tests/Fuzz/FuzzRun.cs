using System.Diagnostics;
using System.Net;
using Splashmoor.Fuzzing;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Fuzz;

/// <summary>
/// Malformed input to every role, from bare datagrams and connection requests to messages inside a room, while two
/// players keep relaying numbered calls to each other; run by the fuzz test for a fixed count and by the bench for a time.
/// </summary>
public sealed class FuzzRun
{
    /// <summary>Reliable messages a flooding session sends before it waits for the server to acknowledge them all.</summary>
    private const int FloodWindow = 200;

    private readonly ServerFixture _server;
    private readonly int[] _progress = new int[16];
    private long _inputs;
    private long _hellos;
    private long _datagrams;
    private int _users;
    private DateTime _deadline;
    private string _failures = "";

    public FuzzRun(ServerFixture server) => _server = server;

    /// <summary>
    /// What a run did: floods that finished before the time ran out, what the players lost, the live heap at its peak
    /// and after the run. Bare datagrams were answered as each kind must be: accepted, refused, or "not connected".
    /// </summary>
    public sealed record Report(long Inputs, long Hellos, long Datagrams, bool Finished, int Relayed, int Lost, int Faults, int ServerErrors, int InvalidToClients, long HeapGrowthBytes, long RetainedGrowthBytes, bool ServerRunning)
    {
        public long DatagramsAccepted { get; init; }

        public long DatagramsRefused { get; init; }

        public long DatagramsNotConnected { get; init; }
    }

    public Report Run(int inputsPerRole, int hellosPerRole, int datagramsPerRole, TimeSpan limit)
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
        var ports = new[] { _server.Server.NameServerPort, _server.Server.MasterPort, _server.Server.GameServerPort };
        floods.AddRange(ports.Select((port, i) => Task.Run(() => FloodHellos(port, new MalformedInputs(traffic, seed: 100 + i), hellosPerRole, 10 + i))));
        var datagramFloods = ports.Select((port, i) => new DatagramFlood(port, _server.Settings.AppId, new MalformedInputs(traffic, seed: 200 + i), seed: 300 + i)).ToList();
        floods.AddRange(datagramFloods.Select((flood, i) => Task.Run(() => FloodDatagrams(flood, datagramsPerRole, 13 + i))));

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
        _failures = string.Join("; ", floods.Where(t => t.IsFaulted).Select(t => t.Exception!.InnerException!.Message));
        WireClient.WaitUntil(() => ba.ReceivedFromPeer == ab.Sent && ab.ReceivedFromPeer == ba.Sent);
        datagramFloods.ForEach(f => f.Dispose());
        return new Report(
            Interlocked.Read(ref _inputs), Interlocked.Read(ref _hellos), Interlocked.Read(ref _datagrams), finished, ab.Sent + ba.Sent,
            ab.Sent - ba.ReceivedFromPeer + (ba.Sent - ab.ReceivedFromPeer), ab.Faults + ba.Faults,
            _server.Log.Errors.Count, a.Invalid.Count + b.Invalid.Count, peak - before, GC.GetTotalMemory(forceFullCollection: true) - before, _server.Server.IsRunning)
        {
            DatagramsAccepted = datagramFloods.Sum(f => f.Accepted),
            DatagramsRefused = datagramFloods.Sum(f => f.Rejected),
            DatagramsNotConnected = datagramFloods.Sum(f => f.NotConnected),
        };
    }

    /// <summary>Where each flood had got to, and why those that failed did, for a run that did not finish.</summary>
    public string Progress => string.Join(",", _progress) + " " + _failures;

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
            if (i % FloodWindow == 0)
            {
                Settle(session);
            }

            if (session.Disconnected)
            {
                session = replace();
                session.KeepMessages = false;
            }

            session.Send(inputs.Next(i));
            Interlocked.Increment(ref _inputs);
        }

        Settle(session);
    }

    private static void Settle(WireClient session) => Assert.True(WireClient.WaitUntil(() => !session.HasUnacknowledged || session.Disconnected));

    /// <summary>Connection attempts carrying malformed hellos; each must be refused or, if it happens to be valid, accepted.</summary>
    private void FloodHellos(int port, MalformedInputs inputs, int count, int slot)
    {
        var target = new IPEndPoint(IPAddress.Loopback, port);
        for (var sent = 0; sent < count && DateTime.UtcNow < _deadline;)
        {
            var hello = inputs.Mutate();
            if (hello.Length > Handshake.MaxHelloBytes)
            {
                // Past what one datagram carries: the bare datagram flood sends those.
                continue;
            }

            var answers = new Answers();
            using (var connection = new ClientConnection(target, hello, 5000, answers, TimeProvider.System))
            {
                Assert.True(WireClient.WaitUntil(() =>
                {
                    connection.Poll();
                    return connection.IsConnected || connection.IsClosed;
                }));
                Assert.True(connection.IsConnected || answers.LastClose == CloseReason.Rejected, $"A hello was answered with {answers.LastClose}.");
                connection.Disconnect();
            }

            _progress[slot] = ++sent;
            Interlocked.Increment(ref _hellos);
        }
    }

    private void FloodDatagrams(DatagramFlood flood, int count, int slot)
    {
        for (var i = 0; i < count && DateTime.UtcNow < _deadline; i++)
        {
            _progress[slot] = i;
            flood.Send(i);
            Interlocked.Increment(ref _datagrams);
        }
    }

    /// <summary>How the last attempt ended; nothing else a hello flood hears matters.</summary>
    private sealed class Answers : IConnectionEvents
    {
        public CloseReason? LastClose { get; private set; }

        public void OnConnected(ClientConnection connection) { }

        public void OnMessage(ClientConnection connection, ReadOnlySpan<byte> message) { }

        public void OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice) => LastClose = reason;
    }
}

using System.Diagnostics;
using Splashmoor.Bench.Net;
using Splashmoor.Engine.Core;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server;

namespace Splashmoor.Bench.Scale;

/// <summary>
/// Join-random against a region past one master: two masters and three game servers sharing a Redis (started by the
/// caller), thousands of bare clients split over the masters, each asking once, paced at a fixed rate. A join's time
/// runs from the request's send to its answer's arrival, as its client is polled.
/// </summary>
internal static class ScaleLoad
{
    private const int Rooms = 100;
    private const int ConnectBatch = 500;

    public static ScaleFigures Run(string redis, int clients, int rate)
    {
        var code = $"bench{Environment.ProcessId}";
        ServerSettings Settings(ServerRoles roles) => new()
        {
            Roles = roles, NameServerPort = 0, MasterPort = 0, GameServerPort = 0, Secret = "scale bench", Region = code, Redis = redis,
            // These clients never reach a game server to confirm their places; a short reservation keeps what stays held near
            // what real clients, confirming within a moment, would leave.
            MaxOperationsPerSecond = 1_000_000, ReservationTtlMs = 2_000,
        };

        // "memory" runs the same load against one process in memory, the baseline of the clients' and transport's own share.
        var shared = redis != "memory";
        if (!shared)
        {
            redis = "";
        }

        var masters = Enumerable.Range(0, 2).Select(_ => new RoomServer(Settings(shared ? ServerRoles.NameServer | ServerRoles.Master : ServerRoles.All))).Take(shared ? 2 : 1).ToList();
        var gameServers = Enumerable.Range(0, shared ? 3 : 0).Select(_ => new RoomServer(Settings(ServerRoles.GameServer))).ToList();
        masters.AddRange(shared ? [] : masters);
        var hosts = new List<(World World, NetClient Client)>();
        var probes = new List<MasterProbe>();
        try
        {
            masters.Concat(gameServers).Distinct().ToList().ForEach(s => s.Start());
            Until(() => !shared || masters.TrueForAll(m => m.KnownGameServers == 3 && m.KnownMasters == 2), () => { });
            hosts = OpenRooms(masters);
            var stepping = true;
            var stepper = new Thread(() =>
            {
                while (Volatile.Read(ref stepping))
                {
                    hosts.ForEach(h => h.World.Step(1f / 60f));
                    Thread.Sleep(5);
                }
            }) { IsBackground = true };
            stepper.Start();
            probes = Connect(masters, clients);
            // The first round warms the servers and Redis up; the second is measured.
            Drive("", probes, clients, rate);
            var figures = Drive(shared ? "2 masters, 3 game servers, one Redis" : "1 process in memory", probes, clients, rate);
            Volatile.Write(ref stepping, false);
            stepper.Join();
            return figures;
        }
        finally
        {
            probes.ForEach(p => p.Dispose());
            hosts.ForEach(h => h.World.Dispose());
            masters.Concat(gameServers).Distinct().ToList().ForEach(s => s.Dispose());
        }
    }

    private static List<(World World, NetClient Client)> OpenRooms(List<RoomServer> masters)
    {
        var hosts = Enumerable.Range(0, Rooms).Select(i =>
        {
            var world = new World();
            var client = new NetClient(new NetSettings { UseNameServer = false, MasterPort = masters[i % 2].MasterPort });
            world.AddSystem(client);
            client.ConnectUsingSettings();
            return (world, client);
        }).ToList();
        void Step() => hosts.ForEach(h => h.world.Step(1f / 60f));
        Until(() => hosts.TrueForAll(h => h.client.State == ClientState.ConnectedToMasterServer), Step);
        for (var i = 0; i < hosts.Count; i++)
        {
            hosts[i].client.CreateRoom($"room {i}", new RoomOptions { MaxPlayers = 255 });
        }

        Until(() => hosts.TrueForAll(h => h.client.InRoom), Step);
        return hosts;
    }

    private static List<MasterProbe> Connect(List<RoomServer> masters, int clients)
    {
        var probes = new List<MasterProbe>(clients);
        while (probes.Count < clients)
        {
            var batch = Enumerable.Range(probes.Count, Math.Min(ConnectBatch, clients - probes.Count))
                .Select(i => new MasterProbe(masters[i % 2].MasterPort, "splashmoor", TimeProvider.System)).ToList();
            probes.AddRange(batch);
            Until(() => batch.TrueForAll(p => p.Authenticated), () => probes.ForEach(p =>
            {
                p.Poll();
                p.Flush();
            }));
        }

        return probes;
    }

    // Each worker paces its share of the clients and polls them: those waiting for an answer every turn, the rest in turn.
    private static ScaleFigures Drive(string region, List<MasterProbe> probes, int clients, int rate)
    {
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var (redirects, refusals) = (probes.Sum(p => p.Redirects), probes.Sum(p => p.Refusals));
        probes.ForEach(p => p.LatenciesMicroseconds.Clear());
        var request = new JoinRandomRoomRequest { Mode = MatchmakingMode.RandomMatching };
        var sweeps = new long[workers];
        var watch = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            var mine = probes.Where((_, i) => i % workers == w).ToList();
            var perSecond = (double)rate / workers;
            var sent = 0;
            var idleCursor = 0;
            var idleSlice = Math.Max(1, mine.Count / 100);
            var deadline = TimeSpan.FromSeconds((clients / (double)rate) + 20);
            var waiting = mine.Exists(p => p.Pending > 0);
            while (watch.Elapsed < deadline && (sent < mine.Count || waiting))
            {
                var due = Math.Min(mine.Count, (int)(watch.Elapsed.TotalSeconds * perSecond));
                for (; sent < due; sent++)
                {
                    mine[sent].Send(request);
                }

                // Idle clients still need their acknowledgements and pings: a slice of them each turn, all within ~100 turns.
                for (var i = 0; i < idleSlice; i++)
                {
                    var idle = mine[idleCursor = (idleCursor + 1) % mine.Count];
                    idle.Poll();
                    idle.Flush();
                }

                // One walk polls those waiting and tells whether any still are.
                waiting = false;
                foreach (var probe in mine)
                {
                    if (probe.Pending > 0)
                    {
                        probe.Poll();
                        probe.Flush();
                        waiting |= probe.Pending > 0;
                    }
                }

                sweeps[w]++;
            }
        }) { IsBackground = true, Name = $"scale clients {w}" }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        var seconds = watch.Elapsed.TotalSeconds;
        var times = probes.SelectMany(p => p.LatenciesMicroseconds).Order().ToArray();
        double At(double share) => times.Length == 0 ? double.NaN : times[Math.Min(times.Length - 1, (int)(share * times.Length))] / 1000;
        return new ScaleFigures(region, clients, rate, seconds, probes.Sum(p => p.Redirects) - redirects, probes.Sum(p => p.Refusals) - refusals, probes.Sum(p => p.Pending),
            probes.Count(p => p.Disconnected), At(0.5), At(0.99), times.Length == 0 ? double.NaN : times[^1] / 1000, seconds * 1000 / sweeps.Average());
    }

    private static void Until(Func<bool> condition, Action step)
    {
        var deadline = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 120);
        while (!condition())
        {
            if (Stopwatch.GetTimestamp() > deadline)
            {
                throw new TimeoutException("The region did not get there in time.");
            }

            step();
            Thread.Sleep(1);
        }
    }
}

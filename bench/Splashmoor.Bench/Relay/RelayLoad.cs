using System.Diagnostics;
using Splashmoor.Net;
using Splashmoor.Server;

namespace Splashmoor.Bench.Relay;

/// <summary>
/// Measures the room server's relay on loopback: rooms of players, each sending serialization updates and remote
/// calls to the others at fixed rates, every player a real client in a world of its own. A delivery's one-way time
/// runs from the sender's write to the receiver's dispatch; the server's share of a core is the CPU time of the threads it started.
/// </summary>
internal static class RelayLoad
{
    public static RelayFigures Run(int rooms, int playersPerRoom = 8, int serializationRate = 10, int callsPerSecond = 2, double seconds = 10)
    {
        RoomServer? started = null;
        var serverThreads = ServerThreads.Catch(() => started = StartServer());
        using var server = started!;
        var settings = ClientSettings(server);
        var threads = Math.Clamp(Environment.ProcessorCount - 2, 1, rooms);
        var groups = Enumerable.Range(0, threads).Select(_ => (Sink: new LatencySink(), Bots: new List<RelayBot>())).ToArray();
        var phase = 0;
        var stop = false;
        var ready = new CountdownEvent(threads);
        var workers = groups.Select((group, index) => new Thread(() => Drive(index)) { IsBackground = true, Name = $"relay bots {index}" }).ToArray();

        void Drive(int index)
        {
            var (sink, bots) = groups[index];
            for (var room = index; room < rooms; room += threads)
            {
                for (var player = 0; player < playersPerRoom; player++)
                {
                    bots.Add(new RelayBot(settings, $"room {room}", player == 0, sink, serializationRate, callsPerSecond));
                }
            }

            JoinRooms(bots, playersPerRoom);
            ready.Signal();
            while (!Volatile.Read(ref stop))
            {
                sink.Measuring = Volatile.Read(ref phase) == 1;
                bots.ForEach(b => b.Step());
                sink.Swept();

                // A frame loop that never rests starves the socket threads of every client it drives.
                Thread.Sleep(1);
            }

            bots.ForEach(b => b.Dispose());
        }

        foreach (var worker in workers)
        {
            worker.Start();
        }

        if (!ready.Wait(TimeSpan.FromMinutes(3)))
        {
            throw new TimeoutException("The bots did not all join their rooms in time.");
        }

        Thread.Sleep(2000);
        var cpuBefore = serverThreads.CpuSeconds();
        var watch = Stopwatch.StartNew();
        Volatile.Write(ref phase, 1);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref phase, 2);
        var elapsed = watch.Elapsed.TotalSeconds;
        var cpu = serverThreads.CpuSeconds() - cpuBefore;
        Console.Error.WriteLine("server threads: " + serverThreads.Breakdown());
        Volatile.Write(ref stop, true);
        foreach (var worker in workers)
        {
            worker.Join();
        }

        var times = groups.SelectMany(g => g.Sink.Milliseconds).Order().ToArray();
        double At(double share) => times.Length == 0 ? double.NaN : times[Math.Min(times.Length - 1, (int)(share * times.Length))];
        return new RelayFigures(rooms, playersPerRoom, elapsed, groups.Sum(g => g.Sink.RpcDeliveries), groups.Sum(g => g.Sink.UpdateDeliveries),
            At(0.5), At(0.99), times.LastOrDefault(double.NaN), cpu / elapsed, groups.Average(g => g.Sink.Sweeps) / elapsed);
    }

    /// <summary>Connects the bots, has each room's creator make it and the others join, then gives every bot its craft.</summary>
    public static void JoinRooms(List<RelayBot> bots, int playersPerRoom)
    {
        bots.ForEach(b => b.Connect());
        StepUntil(bots, () => bots.All(b => b.IsConnected));
        bots.Where(b => b.IsCreator).ToList().ForEach(b => b.EnterRoom());
        StepUntil(bots, () => bots.Where(b => b.IsCreator).All(b => b.InRoom));
        bots.ForEach(b => b.EnterRoom());
        StepUntil(bots, () => bots.All(b => b.InRoom && b.Client.CurrentRoom!.PlayerCount == playersPerRoom));
        bots.ForEach(b => b.SpawnCraft());
        StepUntil(bots, () => bots.All(b => b.Client.Views.Count == playersPerRoom));
    }

    public static RoomServer StartServer()
    {
        var server = new RoomServer(new ServerSettings { NameServerPort = 0, MasterPort = 0, GameServerPort = 0, Secret = "relay bench", MaxOperationsPerSecond = 1000 });
        server.Start();
        return server;
    }

    public static NetSettings ClientSettings(RoomServer server) =>
        new() { NameServerPort = server.NameServerPort, MasterPort = server.MasterPort, FixedRegion = "local" };

    private static void StepUntil(List<RelayBot> bots, Func<bool> condition)
    {
        var deadline = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 120);
        while (!condition())
        {
            if (Stopwatch.GetTimestamp() > deadline)
            {
                throw new TimeoutException("The bots did not reach the room in time.");
            }

            bots.ForEach(b => b.Step());
            Thread.Sleep(1);
        }
    }
}

/*
 * Runs one load measurement from start to finish. Run starts the server process, splits the rooms
 * among bot threads and waits until every player has joined; only then does it open the shared
 * window that decides what is measured. The bot threads keep sending and pumping until the stop
 * flag is set. Once they have been joined, their separate tallies are merged into one line of
 * figures.
 */
using System.Diagnostics;
using System.Net;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>
/// The relay under load from light players: a few threads drive every player of their rooms, against a server in a
/// process of its own on its own cores. Counts what was sent and delivered inside the window and the server
/// process's CPU time meanwhile.
/// </summary>
internal static class LightLoad
{
    public static LightFigures Run(LightOptions options, int rooms, int rate)
    {
        using var server = ServerProcess.Start(options.ServerCpus, options.Workers, options.SendIntervalMs, options.SendIntervalFrom, options.Realtime);
        var window = new MeasureWindow();
        // Never more threads than rooms, so that each thread has at least one room to drive.
        var threads = Math.Clamp(options.BotThreads, 1, rooms);
        var groups = Enumerable.Range(0, threads).Select(_ => new BotGroup(new LightTally())).ToArray();
        for (var room = 0; room < rooms; room++)
        {
            for (var player = 0; player < options.PlayersPerRoom; player++)
            {
                // Taking the thread from the room number keeps a room on one thread: with 3
                // threads, rooms 0, 3 and 6 go to the first. Player 0 creates the room.
                groups[room % threads].Players.Add(new LightPlayer(IPAddress.Loopback, server.MasterPort, $"room {room}", player == 0,
                    rate, options.CallsPerSecond, groups[room % threads].Tally, window));
            }
        }

        using var ready = new CountdownEvent(threads);
        var stop = false;
        Exception? failure = null;
        var workers = groups.Select((group, index) => new Thread(() =>
        {
            try
            {
                group.Join(options.PlayersPerRoom);
            }
            catch (TimeoutException e)
            {
                failure = e;
            }

            // Signalled after a failed join too, or the wait below would never end. The failure is
            // stored first, so the waiting thread sees it.
            ready.Signal();
            group.Drive(() => Volatile.Read(ref stop), window);
        }) { IsBackground = true, Name = $"light bots {index}" }).ToArray();
        foreach (var worker in workers)
        {
            worker.Start();
        }

        ready.Wait();
        if (failure is not null)
        {
            Volatile.Write(ref stop, true);
            throw new TimeoutException(failure.Message, failure);
        }

        window.Set(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(options.Seconds));
        window.WaitForStart();
        // The server's counters are read at both ends of the window and subtracted, which leaves
        // out its start-up and the joining.
        var cpuBefore = server.CpuSeconds();
        var allocatedBefore = server.AllocatedBytes();
        window.WaitForEnd();
        var cpu = server.CpuSeconds() - cpuBefore;
        var allocated = server.AllocatedBytes() - allocatedBefore;
        var seconds = window.Seconds;

        // Deliveries still on their way count when they land.
        Thread.Sleep(1000);
        Volatile.Write(ref stop, true);
        // The tallies have no lock here; they are read only after the threads that write them have
        // ended.
        foreach (var worker in workers)
        {
            worker.Join();
        }

        var latency = new LatencyHistogram();
        foreach (var group in groups)
        {
            latency.AddAll(group.Tally.Latency);
        }

        var others = options.PlayersPerRoom - 1;
        // Each message should reach everyone else in the room: with 8 players, 10 messages sent
        // make 70 expected deliveries.
        var expected = groups.Sum(g => (g.Tally.UpdatesSent + g.Tally.CallsSent) * others);
        var delivered = groups.Sum(g => g.Tally.UpdatesReceived + g.Tally.CallsReceived);
        // Takes the slowest thread's average round. NaN, from a thread that timed no round, ranks
        // below any number in Max.
        var sweepMs = groups.Max(g => g.Tally.SweepMs);

        // A connection that ended loses all that was still to come over it: told apart from datagrams the network dropped.
        var failures = groups.SelectMany(g => g.Failures()).ToList();
        foreach (var reason in failures.Distinct().Take(3))
        {
            Console.Error.WriteLine($"A light player's connection ended: {reason}");
        }

        return new LightFigures(rooms, options.PlayersPerRoom, rate, options.CallsPerSecond, options.Workers, options.SendIntervalMs, options.SendIntervalFrom, seconds, expected, delivered,
            cpu, allocated, latency.At(0.5), latency.At(0.99), latency.At(0.999), sweepMs, failures.Count);
    }

    /// <summary>The players one thread drives, whole rooms each.</summary>
    private sealed record BotGroup(LightTally Tally)
    {
        public List<LightPlayer> Players { get; } = [];

        public IEnumerable<string> Failures() => Players.Select(p => p.Failure).OfType<string>();

        /// <summary>
        /// Brings the group into its rooms in stages: all at the master, then the creators in, then
        /// the rest, who need the room to exist. It ends only when each player has also seen all
        /// the others of its room, so no one sends to a half-filled room.
        /// </summary>
        public void Join(int playersPerRoom)
        {
            Players.ForEach(p => p.Connect());
            PumpUntil(() => Players.All(p => p.AtMaster));
            Players.Where(p => p.IsCreator).ToList().ForEach(p => p.EnterRoom());
            PumpUntil(() => Players.Where(p => p.IsCreator).All(p => p.InRoom));
            Players.Where(p => !p.IsCreator).ToList().ForEach(p => p.EnterRoom());
            PumpUntil(() => Players.All(p => p.InRoom && p.OthersSeen == playersPerRoom - 1));
        }

        /// <summary>Sends what is due and pumps every player, round after round, timing the rounds inside the window.</summary>
        public void Drive(Func<bool> stopped, MeasureWindow window)
        {
            // Seeded with the player count, so a run of the same size draws the same numbers
            // again.
            var random = new Random(Players.Count);
            var now = Stopwatch.GetTimestamp();
            Players.ForEach(p => p.StartSending(random, now));
            var last = now;
            var sweeps = 0L;
            var sweepTicks = 0L;
            while (!stopped())
            {
                now = Stopwatch.GetTimestamp();
                // Times the round that has just ended and counts it by its start, so one that
                // begins inside the window counts whole even if it ends after it.
                if (window.Contains(last))
                {
                    sweeps++;
                    sweepTicks += now - last;
                }

                last = now;
                foreach (var player in Players)
                {
                    player.SendDue(now);
                    player.Pump();
                }
            }

            Tally.SweepMs = sweeps == 0 ? double.NaN : sweepTicks * 1000.0 / Stopwatch.Frequency / sweeps;
            // Each thread disposes its own players once stopped, also after a failed join, since
            // Drive runs then too.
            Players.ForEach(p => p.Dispose());
        }

        private void PumpUntil(Func<bool> condition)
        {
            var deadline = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 120);
            // Each stage has 120 seconds of its own, but one lost connection ends the wait at
            // once.
            while (!condition() && Stopwatch.GetTimestamp() < deadline && !Players.Any(p => p.Failure is not null))
            {
                Players.ForEach(p => p.Pump());
                Thread.Sleep(1);
            }

            // The loop may have ended by deadline or by failure, so only the condition itself
            // decides whether to throw.
            if (!condition())
            {
                throw new TimeoutException($"The light players did not all reach their rooms ({Players.Count(p => p.AtMaster)} at the master, "
                    + $"{Players.Count(p => p.InRoom)} in rooms): " + string.Join("; ", Failures().Distinct().Take(5)));
            }
        }
    }
}

/*
 * Measures how fast the master answers random-join requests. Setup first has game clients connect
 * and open the rooms, then connects four bare probes, since the requests need rooms to match. Each
 * benchmark call shares its joins among the probes and drives them all from one thread, keeping a
 * limited number of requests open on each, until every probe has its share of redirects.
 */
using BenchmarkDotNet.Attributes;
using Splashmoor.Engine.Core;
using Splashmoor.Net;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Bench.Net;

/// <summary>
/// Matchmaking throughput: random joins that the master decides and answers with a signed join token, against a
/// lobby of rooms listing a property, asked by bare clients over loopback. Run pinned to one core for the budget.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class RandomJoinBenchmark : IDisposable
{
    private const int Joins = 2000;
    /// <summary>
    /// Keeps the master supplied without queueing a probe's whole share at once.
    /// </summary>
    private const int InFlightPerProbe = 64;

    private BenchServer _server = null!;
    private readonly List<(World World, NetClient Client)> _hosts = [];
    private readonly List<MasterProbe> _probes = [];

    [Params(100)]
    public int Rooms { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _server = new BenchServer();
        for (var i = 0; i < Rooms; i++)
        {
            _hosts.Add(_server.NewClient());
        }

        var worlds = _hosts.Select(h => h.World).ToList();
        _hosts.ForEach(h => h.Client.ConnectUsingSettings());
        BenchServer.StepUntil(worlds, () => _hosts.TrueForAll(h => h.Client.State == ClientState.ConnectedToMasterServer));
        for (var i = 0; i < _hosts.Count; i++)
        {
            // The map value cycles through 0 to 3, so of 100 rooms 25 match the benchmark's
            // request for map 2.
            _hosts[i].Client.CreateRoom($"room {i}", new Splashmoor.Net.Rooms.RoomOptions
            {
                MaxPlayers = 255,
                CustomRoomProperties = new PropertyTable { ["map"] = i % 4 },
                CustomRoomPropertiesForLobby = ["map"],
            });
        }

        BenchServer.StepUntil(worlds, () => _hosts.TrueForAll(h => h.Client.InRoom));
        for (var i = 0; i < 4; i++)
        {
            _probes.Add(new MasterProbe(_server.Server.MasterPort, _server.Settings.AppId, TimeProvider.System));
        }

        // The probes have no thread, so the condition itself polls them, once before each round of
        // world steps.
        BenchServer.StepUntil(worlds, () =>
        {
            _probes.ForEach(p => p.Poll());
            return _probes.TrueForAll(p => p.Authenticated);
        });
    }

    [Benchmark(OperationsPerInvoke = Joins)]
    public void RandomJoin()
    {
        var request = new JoinRandomRoomRequest { ExpectedProperties = new() { ["map"] = 2 }, Mode = MatchmakingMode.RandomMatching };
        // With four probes each sends 500; the share must divide evenly for the per-join time to
        // be right.
        var perProbe = Joins / _probes.Count;
        // A probe's redirect count runs on over all calls, so progress is measured from its value
        // at the start of this one.
        var start = _probes.Select(p => p.Redirects).ToArray();
        var sent = new int[_probes.Count];
        while (true)
        {
            var done = true;
            for (var i = 0; i < _probes.Count; i++)
            {
                var probe = _probes[i];
                probe.Poll();
                var answered = probe.Redirects - start[i];
                // Tops up the open requests: with 100 answered, it sends until 164 have gone out,
                // or the share is reached.
                while (sent[i] < perProbe && sent[i] - answered < InFlightPerProbe)
                {
                    probe.Send(request);
                    sent[i]++;
                }

                probe.Flush();
                done &= answered >= perProbe;
            }

            if (done)
            {
                return;
            }

            Thread.Yield();
        }
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _probes.ForEach(p => p.Dispose());
        _hosts.ForEach(h => h.World.Dispose());
        _server?.Dispose();
        GC.SuppressFinalize(this);
    }
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;
using Splashmoor.Server;

namespace Splashmoor.Bench.Relay;

/// <summary>
/// One remote call from a player of a room of 8 to the others, through the room server on loopback, until all seven
/// have dispatched it: the relay's round as a game sees it, the clients' frames included.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RoundsConfig))]
public class RelayLatencyBenchmark : IDisposable
{
    private readonly LatencySink _sink = new() { Measuring = true };
    private RoomServer _server = null!;
    private List<RelayBot> _bots = [];
    private NetworkView _sender = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = RelayLoad.StartServer();
        var settings = RelayLoad.ClientSettings(_server);
        _bots = [.. Enumerable.Range(0, 8).Select(i => new RelayBot(settings, "latency", i == 0, _sink, serializationRate: 1, callsPerSecond: 0))];
        RelayLoad.JoinRooms(_bots, 8);
        _sender = _bots[0].Craft!.GetComponent<NetworkView>()!;
    }

    /// <summary>
    /// A client sends at most once per tick of the coarse system clock (4 ms on this kernel), so each call waits out the
    /// tick of the one before; the round then measures the relay rather than the sender's send pacing.
    /// </summary>
    [IterationSetup]
    public void WaitOutTheSendTick()
    {
        var until = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 200);
        while (Stopwatch.GetTimestamp() < until)
        {
            _bots.ForEach(b => b.Step());
        }
    }

    [Benchmark]
    public long CallToSevenOthers()
    {
        var before = _sink.RpcDeliveries;
        _sender.Rpc("Ping", RpcTarget.Others, Stopwatch.GetTimestamp());
        while (_sink.RpcDeliveries < before + 7)
        {
            foreach (var bot in _bots)
            {
                bot.Step();
            }
        }

        return _sink.RpcDeliveries;
    }

    /// <summary>Many single rounds, since each must wait out the send tick before it; the spread is what matters.</summary>
    private sealed class RoundsConfig : ManualConfig
    {
        public RoundsConfig()
        {
            AddJob(Job.Default.WithWarmupCount(20).WithIterationCount(300).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
        }
    }

    [GlobalCleanup]
    public void Dispose()
    {
        foreach (var bot in _bots)
        {
            bot.Dispose();
        }

        _server?.Dispose();
        GC.SuppressFinalize(this);
    }
}

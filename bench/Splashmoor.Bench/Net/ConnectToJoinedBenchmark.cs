/*
 * Times a crowd of new clients from their first connection until all are in rooms. One server
 * lives for the whole benchmark, while the clients are made before each iteration and disposed
 * after it, outside the timed part. An iteration makes just one call, because a second would find
 * its clients already joined.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Splashmoor.Engine.Core;
using Splashmoor.Net;

namespace Splashmoor.Bench.Net;

/// <summary>
/// From a hundred fresh clients to a hundred clients in rooms of eight: name server, authentication, master,
/// join or create on the game server, all in this process over loopback.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ConnectToJoinedBenchmark : IDisposable
{
    private BenchServer _server = null!;
    private List<(World World, NetClient Client)> _clients = [];

    [Params(100)]
    public int Clients { get; set; }

    [GlobalSetup]
    public void Setup() => _server = new BenchServer();

    [IterationSetup]
    public void CreateClients() => _clients = [.. Enumerable.Range(0, Clients).Select(_ => _server.NewClient())];

    [Benchmark]
    public void ConnectAndJoin()
    {
        var worlds = _clients.Select(c => c.World).ToList();
        foreach (var (_, client) in _clients)
        {
            client.ConnectUsingSettings();
        }

        BenchServer.StepUntil(worlds, () => _clients.TrueForAll(c => c.Client.State == ClientState.ConnectedToMasterServer));
        // Joins start only once every client is at the master. Whole-number division fills the
        // rooms in order: clients 0 to 7 ask for room 0, and clients 96 to 99 share room 12.
        for (var i = 0; i < _clients.Count; i++)
        {
            _clients[i].Client.JoinOrCreateRoom($"room {i / 8}", new Splashmoor.Net.Rooms.RoomOptions { MaxPlayers = 8 });
        }

        BenchServer.StepUntil(worlds, () => _clients.TrueForAll(c => c.Client.InRoom));
    }

    [IterationCleanup]
    public void DisposeClients()
    {
        foreach (var (world, _) in _clients)
        {
            world.Dispose();
        }

        // Emptying the list lets Dispose call this again without disposing a world twice.
        _clients.Clear();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        DisposeClients();
        _server?.Dispose();
        GC.SuppressFinalize(this);
    }
}

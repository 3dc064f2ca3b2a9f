using Splashmoor.Engine.Core;
using Splashmoor.Net;
using Splashmoor.Server;

namespace Splashmoor.Bench.Net;

/// <summary>A room server on loopback for the benchmarks, and client worlds stepped against it.</summary>
internal sealed class BenchServer : IDisposable
{
    public BenchServer()
    {
        Settings = new ServerSettings { NameServerPort = 0, MasterPort = 0, GameServerPort = 0, Secret = "bench", MaxOperationsPerSecond = 1_000_000 };
        Server = new RoomServer(Settings);
        Server.Start();
    }

    public ServerSettings Settings { get; }

    public RoomServer Server { get; }

    public (World World, NetClient Client) NewClient()
    {
        var world = new World();
        var client = new NetClient(new NetSettings { AppId = Settings.AppId, NameServerPort = Server.NameServerPort, FixedRegion = Settings.Region });
        world.AddSystem(client);
        return (world, client);
    }

    /// <summary>Steps the worlds, one frame each in turn, until the condition holds; throws after a minute.</summary>
    public static void StepUntil(IReadOnlyList<World> worlds, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The clients did not get there within a minute.");
            }

            foreach (var world in worlds)
            {
                world.Step(1f / 60f);
            }
        }
    }

    public void Dispose() => Server.Dispose();
}

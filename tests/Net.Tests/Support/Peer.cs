using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;

namespace Splashmoor.Net.Tests.Support;

/// <summary>One player's machine: a world with its client, a recorder of callbacks and a capturing log.</summary>
public sealed class Peer : IDisposable
{
    public Peer(NetSettings settings, string? nickName = null)
    {
        World = new World();
        World.Log.AddSink(Log);
        Client = new NetClient(settings);
        World.AddSystem(Client);
        Client.StateChanged += (_, state) => States.Add(state);
        Recorder = World.CreateGameObject("callbacks").AddComponent<Recorder>();
        if (nickName is not null)
        {
            Client.NickName = nickName;
        }
    }

    public World World { get; }

    public NetClient Client { get; }

    public Recorder Recorder { get; }

    public CapturingLogSink Log { get; } = new();

    public List<ClientState> States { get; } = [];

    /// <summary>Error lines the test did not ask for.</summary>
    public IEnumerable<string> UnexpectedErrors(params string[] expected) =>
        Log.Errors.Select(e => e.Message).Where(m => !expected.Any(m.Contains));

    public void Dispose() => World.Dispose();
}

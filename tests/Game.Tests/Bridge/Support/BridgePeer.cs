using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>One player's machine: a world with its client, the bridge components asked for, a machine listening to every bridge event, and a capturing log.</summary>
public sealed class BridgePeer : IDisposable
{
    /// <summary>An event of the tests' own, for remote events; every listener of a peer takes it.</summary>
    public const string TestEvent = "TEST / REMOTE EVENT";

    private readonly DisconnectRecorder _disconnects;

    public BridgePeer(BridgeServer server, string nickName, bool relay = true, bool sceneProxy = true)
    {
        World = new World();
        World.Log.AddSink(Log);
        Client = new NetClient(server.ClientSettings());
        World.AddSystem(Client);
        Client.NickName = nickName;
        Client.StateChanged += (_, state) => States.Add(state);
        if (sceneProxy)
        {
            var host = World.CreateGameObject("Fsm Net Proxy");
            host.AddComponent<NetworkView>();
            Proxy = host.AddComponent<FsmNetProxy>();
        }
        if (relay)
            Relay = World.CreateGameObject("Fsm Net Callbacks").AddComponent<FsmNetCallbacksProxy>();
        _disconnects = World.CreateGameObject("disconnects").AddComponent<DisconnectRecorder>();
        Events = EventListener.On(World.CreateGameObject("listener"), [.. FsmNetLUT.NetEvents, TestEvent]);
    }

    public World World { get; }

    public NetClient Client { get; }

    internal FsmNetProxy? Proxy { get; }

    internal FsmNetCallbacksProxy? Relay { get; }

    public EventListener Events { get; }

    public List<ClientState> States { get; } = [];

    public CapturingLogSink Log { get; } = new();

    public IEnumerable<string> Lines => Log.Entries.Select(e => e.Message);

    /// <summary>Error lines the test did not ask for.</summary>
    public IEnumerable<string> UnexpectedErrors(params string[] expected) =>
        Log.Errors.Select(e => e.Message).Where(m => !expected.Any(m.Contains));

    public override string ToString() => $"{Client.NickName} {string.Join(">", States)} ({string.Join(",", _disconnects.Causes)}) {string.Join("; ", Log.Errors.Concat(Log.Warnings).Select(e => e.Message))}";

    public void Dispose() => World.Dispose();
}

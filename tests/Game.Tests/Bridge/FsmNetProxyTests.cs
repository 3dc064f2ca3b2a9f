using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net;

namespace Splashmoor.Game.Tests.Bridge;

[Collection(LoopbackGroup.Name)]
public sealed class FsmNetProxyTests : IDisposable
{
    private const string Source = "<color=navy>Fsm Net proxy: </color>";
    private const string Head = Source + " Received Callback <color=fuchsia>OnDisconnected</color> Broadcasting global Event <color=fuchsia>NET / ON DISCONNECTED</color>\n";

    private readonly World _world = new();
    private readonly CapturingLogSink _log = new();
    private readonly WorldScope _scope;

    public FsmNetProxyTests()
    {
        _world.Log.AddSink(_log);
        _scope = _world.Enter();
    }

    public void Dispose()
    {
        _scope.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void SecondProxy_InANewlyLoadedScene_DestroysItsObjectAndTheFirstKeepsWatching()
    {
        _world.Scenes.Register("menu", _ => _world.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>());
        _world.Scenes.Register("lagoon", _ => _world.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>());
        _world.Scenes.Load("menu");
        _world.Step(0.02f);
        var first = FsmNetProxy.Instance;
        Assert.NotNull(first);

        _world.Scenes.Load("lagoon");
        _world.Step(0.02f);

        Assert.Same(first, FsmNetProxy.Instance);
        Assert.Same(first.GameObject, _world.Find("Fsm Net Proxy"));
        Assert.Single(_world.FindComponents<FsmNetProxy>());
        NetClient.Of(_world).ConnectUsingSettings();
        _world.Step(0.02f);
        Assert.NotEqual(ClientState.PeerCreated, first.lastConnectionState);
    }

    [Fact]
    public void LogEventBroadcasting_WithAMapAndWithout_WritesTheDataTextOrItsAbsence()
    {
        var proxy = _world.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>();

        FsmNetProxy.LogEventBroadcasting(Source, "OnDisconnected", "NET / ON DISCONNECTED", new OrderedDictionary<string, string> { ["Cause"] = "ClientTimeout" });
        FsmNetProxy.LogEventBroadcasting(Source, "OnDisconnected", "NET / ON DISCONNECTED", null);

        Assert.Equal(
        [
            Head + "<color=darkblue>Cause</color>=<color=<darkblue>ClientTimeout</color> ",
            Head + "No Data associated with this event",
        ], _log.Entries.Select(e => e.Message));
        Assert.All(_log.Entries, e => Assert.Same(proxy, e.Context));
        Assert.All(_log.Entries, e => Assert.Equal(LogLevel.Information, e.Level));
    }

    [Fact]
    public void LogEventBroadcasting_DebugOffOrProxyDestroyed_SilentForEveryCallerRelayIncluded()
    {
        var proxy = _world.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>();
        var relay = _world.CreateGameObject("relay").AddComponent<FsmNetCallbacksProxy>();
        var listener = EventListener.On(_world.CreateGameObject("listener"), ["NET / ON LEFT ROOM"]);
        _world.Step(0.02f);

        proxy.debug = false;
        relay.OnLeftRoom();
        FsmNetProxy.LogEventBroadcasting(Source, "OnLeftRoom", "NET / ON LEFT ROOM", null);
        proxy.GameObject.Destroy();
        relay.OnLeftRoom();

        Assert.Null(FsmNetProxy.Instance);
        Assert.Empty(_log.Entries);
        Assert.Equal(2, listener.Heard.Count);
    }

    [Fact]
    public void ClientStateWatcher_PeerCreatedToConnectingToNameServer_OneLineWithoutPrefixAndOneBroadcast()
    {
        var proxy = _world.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>();
        var listener = EventListener.On(_world.CreateGameObject("listener"), FsmNetLUT.NetEvents);
        _world.Step(0.02f);
        Assert.Empty(listener.Heard);

        Assert.True(NetClient.Of(_world).ConnectUsingSettings());
        proxy.Update_connectionStateWatcher();
        proxy.Update_connectionStateWatcher();

        Assert.Equal(["Net.NetworkClientState changed from 'PeerCreated' to 'ConnectingToNameServer'"], _log.Entries.Select(e => e.Message));
        Assert.Equal(["NET / CLIENT STATE / CONNECTING TO NAMESERVER"], listener.Heard.Select(h => h.Name));
        Assert.Equal(ClientState.ConnectingToNameServer, proxy.lastConnectionState);
    }
}

/*
 * Covers the scene-wide proxy: one instance survives scene changes, it governs the logging of
 * broadcast events, and it watches the client's connection state. The static Instance ties these
 * together, because LogEventBroadcasting and the callback relay depend on it to decide whether to
 * write anything. Tests create the proxy in an entered world, step or call it directly, and read
 * the log and an EventListener.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net;

namespace Splashmoor.Game.Tests.Bridge;

[Collection(LoopbackGroup.Name)]
public sealed class FsmNetProxyTests : EnteredWorld
{
    private const string Source = "<color=navy>Fsm Net proxy: </color>";
    private const string Head = Source + " Received Callback <color=fuchsia>OnDisconnected</color> Broadcasting global Event <color=fuchsia>NET / ON DISCONNECTED</color>\n";

    [Fact]
    public void SecondProxy_InANewlyLoadedScene_DestroysItsObjectAndTheFirstKeepsWatching()
    {
        // Both scenes bring an object of the same name with its own proxy, so loading the second
        // one produces a rival to the instance that is carried over.
        World.Scenes.Register("menu", _ => World.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>());
        World.Scenes.Register("lagoon", _ => World.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>());
        World.Scenes.Load("menu");
        World.Step(0.02f);
        var first = FsmNetProxy.Instance;
        Assert.NotNull(first);

        World.Scenes.Load("lagoon");
        World.Step(0.02f);

        Assert.Same(first, FsmNetProxy.Instance);
        Assert.Same(first.GameObject, World.Find("Fsm Net Proxy"));
        Assert.Single(World.FindComponents<FsmNetProxy>());
        // Connecting changes the client state, and the next step must move lastConnectionState on,
        // which proves that the surviving proxy is still being updated.
        NetClient.Of(World).ConnectUsingSettings();
        World.Step(0.02f);
        Assert.NotEqual(ClientState.PeerCreated, first.lastConnectionState);
    }

    [Fact]
    public void LogEventBroadcasting_WithAMapAndWithout_WritesTheDataTextOrItsAbsence()
    {
        var proxy = World.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>();

        FsmNetProxy.LogEventBroadcasting(Source, "OnDisconnected", "NET / ON DISCONNECTED", new OrderedDictionary<string, string> { ["Cause"] = "ClientTimeout" });
        FsmNetProxy.LogEventBroadcasting(Source, "OnDisconnected", "NET / ON DISCONNECTED", null);

        Assert.Equal(
        [
            Head + "<color=darkblue>Cause</color>=<color=<darkblue>ClientTimeout</color> ",
            Head + "No Data associated with this event",
        ], Log.Entries.Select(e => e.Message));
        // The method is static and is given no context, yet its entries point at the current
        // proxy.
        Assert.All(Log.Entries, e => Assert.Same(proxy, e.Context));
        Assert.All(Log.Entries, e => Assert.Equal(LogLevel.Information, e.Level));
    }

    [Fact]
    public void LogEventBroadcasting_DebugOffOrProxyDestroyed_SilentForEveryCallerRelayIncluded()
    {
        var proxy = World.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>();
        var relay = World.CreateGameObject("relay").AddComponent<FsmNetCallbacksProxy>();
        var listener = EventListener.On(World.CreateGameObject("listener"), ["NET / ON LEFT ROOM"]);
        World.Step(0.02f);

        proxy.debug = false;
        relay.OnLeftRoom();
        FsmNetProxy.LogEventBroadcasting(Source, "OnLeftRoom", "NET / ON LEFT ROOM", null);
        // From here Instance is null, which has to silence the log just as debug = false did,
        // without an exception in the relay.
        proxy.GameObject.Destroy();
        relay.OnLeftRoom();

        Assert.Null(FsmNetProxy.Instance);
        Assert.Empty(Log.Entries);
        // The two relay calls were heard, one with debug off and one with the proxy gone; the
        // direct call between them only logs and adds nothing.
        Assert.Equal(2, listener.Heard.Count);
    }

    [Fact]
    public void ClientStateWatcher_PeerCreatedToConnectingToNameServer_OneLineWithoutPrefixAndOneBroadcast()
    {
        var proxy = World.CreateGameObject("Fsm Net Proxy").AddComponent<FsmNetProxy>();
        // Listening to the full event list means that an unexpected extra broadcast would also be
        // caught.
        var listener = EventListener.On(World.CreateGameObject("listener"), FsmNetLUT.NetEvents);
        World.Step(0.02f);
        // The first frame adopts the starting state quietly; an event needs a change from the
        // state last seen.
        Assert.Empty(listener.Heard);

        Assert.True(NetClient.Of(World).ConnectUsingSettings());
        proxy.Update_connectionStateWatcher();
        // The state is the same as in the call before, as no frame was stepped between them, so
        // this one must neither log nor broadcast.
        proxy.Update_connectionStateWatcher();

        Assert.Equal(["Net.NetworkClientState changed from 'PeerCreated' to 'ConnectingToNameServer'"], Log.Entries.Select(e => e.Message));
        Assert.Equal(["NET / CLIENT STATE / CONNECTING TO NAMESERVER"], listener.Heard.Select(h => h.Name));
        Assert.Equal(ClientState.ConnectingToNameServer, proxy.lastConnectionState);
    }
}

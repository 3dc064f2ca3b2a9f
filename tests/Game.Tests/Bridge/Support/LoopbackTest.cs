using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>The base of the tests that play against a real server on loopback; the server and every peer a test connected go with the test.</summary>
public abstract class LoopbackTest : IDisposable
{
    protected BridgeServer Server { get; } = new();

    protected List<BridgePeer> Peers { get; } = [];

    /// <summary>A peer connected to the master.</summary>
    protected BridgePeer Peer(string nickName, bool relay = true, bool sceneProxy = true)
    {
        var peer = Frames.Connected(Server, nickName, relay, sceneProxy);
        Peers.Add(peer);
        return peer;
    }

    /// <summary>A peer that has not connected yet.</summary>
    protected BridgePeer Unconnected(string nickName)
    {
        var peer = new BridgePeer(Server, nickName);
        Peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Peers that, in turn, create or join the room "pool", each prepared by <paramref name="prepare"/> before it joins;
    /// returned once every one of them counts them all.
    /// </summary>
    protected List<BridgePeer> Room(IEnumerable<string> nickNames, Action<BridgePeer>? prepare = null, RoomOptions? options = null, bool relay = true, bool sceneProxy = true)
    {
        var joined = new List<BridgePeer>();
        foreach (var nickName in nickNames)
        {
            var peer = Peer(nickName, relay, sceneProxy);
            prepare?.Invoke(peer);
            Frames.Join(peer, c => joined.Count == 0 ? c.CreateRoom("pool", options) : c.JoinRoom("pool"), [.. joined]);
            joined.Add(peer);
        }
        Frames.Until(() => joined.TrueForAll(p => p.Client.CurrentRoom!.PlayerCount == joined.Count), [.. joined]);
        return joined;
    }

    protected static bool Heard(BridgePeer peer, string eventName) => peer.Events.Named(eventName).Any();

    public void Dispose()
    {
        Peers.ForEach(p => p.Dispose());
        Server.Dispose();
        GC.SuppressFinalize(this);
    }
}

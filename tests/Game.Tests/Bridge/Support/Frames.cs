using Splashmoor.Engine.Core;
using Splashmoor.Net;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>Steps every peer's world in turn until a condition holds, failing after a bounded time.</summary>
public static class Frames
{
    public const float Seconds = 1f / 60f;

    public static void Until(Func<bool> condition, params BridgePeer[] peers) =>
        Stepper.UntilInTime(condition, Worlds(peers), Seconds, () => string.Join(" | ", peers.Select(p => p.ToString())));

    /// <summary>
    /// Waits until each of <paramref name="peers"/> has all that the server sent it before: the server handles the
    /// sender's requests in order and sends to each client in order, so a room property the sender sets now reaches them after it.
    /// </summary>
    public static void ServerCaughtUp(BridgePeer sender, params BridgePeer[] peers)
    {
        var mark = Guid.NewGuid().ToString("N");
        Assert.True(sender.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["sync"] = mark }));
        Until(() => Array.TrueForAll(peers, p => Equals(p.Client.CurrentRoom?.CustomProperties.GetValueOrDefault("sync"), mark)), [.. peers.Append(sender).Distinct()]);
    }

    /// <summary>
    /// Steps others while a peer does not dispatch: long enough for what is under way on loopback to reach its socket,
    /// which nothing tells without dispatching.
    /// </summary>
    public static void For(TimeSpan duration, params BridgePeer[] peers)
    {
        var end = DateTime.UtcNow + duration;
        while (DateTime.UtcNow < end)
            Step(peers);
    }

    public static void Step(params BridgePeer[] peers) => Stepper.Round(Worlds(peers), Seconds);

    private static World[] Worlds(BridgePeer[] peers) => [.. peers.Select(p => p.World)];

    public static BridgePeer Connected(BridgeServer server, string nickName, bool relay = true, bool sceneProxy = true)
    {
        var peer = new BridgePeer(server, nickName, relay, sceneProxy);
        Assert.True(peer.Client.ConnectUsingSettings());
        Until(() => peer.Client.State == ClientState.ConnectedToMasterServer, peer);
        return peer;
    }

    public static void Join(BridgePeer peer, Func<NetClient, bool> request, params BridgePeer[] others)
    {
        Assert.True(request(peer.Client));
        Until(() => peer.Client.InRoom, [peer, .. others]);
    }
}

using Splashmoor.Engine.Core;

namespace Splashmoor.Net.Tests.Support;

/// <summary>Steps every peer's world in turn until a condition holds, failing after a bounded time.</summary>
public static class Steps
{
    public const float FrameSeconds = 1f / 60f;

    public static void Until(Func<bool> condition, params Peer[] peers) => Until(condition, Stepper.Timeout, peers);

    public static void Until(Func<bool> condition, TimeSpan timeout, params Peer[] peers) =>
        Stepper.UntilInTime(
            condition,
            Worlds(peers),
            FrameSeconds,
            () => string.Join(" | ", peers.Select(p => $"{p.Client.State}: {string.Join(",", p.Recorder.Calls)} {string.Join(";", p.Log.Entries.Select(e => e.Message))}")),
            timeout);

    public static void Frame(params Peer[] peers) => Stepper.Round(Worlds(peers), FrameSeconds);

    private static World[] Worlds(Peer[] peers) => [.. peers.Select(p => p.World)];

    public static Peer Connected(TestServer server, string nick, Action<NetClient>? before = null) => Connected(server.ClientSettings(), nick, before);

    public static Peer Connected(NetSettings settings, string nick, Action<NetClient>? before = null)
    {
        var peer = new Peer(settings, nick);
        before?.Invoke(peer.Client);
        Assert.True(peer.Client.ConnectUsingSettings());
        Until(() => peer.Client.State == ClientState.ConnectedToMasterServer, peer);
        return peer;
    }

    /// <summary>
    /// Waits until the server has handled everything the peer sent before: a room property set now comes back
    /// after the earlier requests, since requests of one client are handled in order.
    /// </summary>
    public static void ServerCaughtUp(Peer inRoom, params Peer[] peers) => ServerCaughtUp(inRoom, [inRoom], peers);

    /// <summary>
    /// Waits until each of <paramref name="seenBy"/> also has all that the server sent it on the way: the server sends
    /// to each client in order, so the room property set now reaches them after it.
    /// </summary>
    public static void ServerCaughtUp(Peer inRoom, Peer[] seenBy, params Peer[] peers)
    {
        var mark = Guid.NewGuid().ToString("N");
        Assert.True(inRoom.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["sync"] = mark }));
        Until(() => Array.TrueForAll(seenBy, p => p.Recorder.Has($"OnRoomPropertiesUpdate:{{sync=\"{mark}\"}}")), peers);
    }

    public static void Joined(Peer peer, Func<NetClient, bool> request, params Peer[] others)
    {
        Assert.True(request(peer.Client));
        Until(() => peer.Client.InRoom, [peer, .. others]);
    }
}

/*
 * Checks how the network client copes with two failures: a callback target that throws and a host
 * name that can't be resolved. Each test steps a peer until its recorder has heard the expected
 * callback, then inspects the log or the client state.
 */
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Tests.Support;

namespace Splashmoor.Net.Tests.Connection;

public sealed class CallbackFaultTests
{
    [Fact]
    public void Dispatch_ATargetThrows_LogsTheCallbackAndTheOthersStillHearIt()
    {
        using var peer = new Peer(new NetSettings());
        peer.World.CreateGameObject("broken").AddComponent<ThrowingTarget>();
        // Offline mode lets the room be created and joined without a server.
        peer.Client.OfflineMode = true;

        Assert.True(peer.Client.CreateRoom(null));
        Steps.Until(() => peer.Client.InRoom && peer.Recorder.Has("OnJoinedRoom"), peer);

        var error = Assert.Single(peer.Log.Errors);
        Assert.Contains("OnJoinedRoom", error.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowingTarget), error.Message, StringComparison.Ordinal);
        // Stack trace frames in .NET begin with " at ", so this requires the trace in the log
        // line, not just the message.
        Assert.Contains(" at ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Connect_AHostThatDoesNotResolve_IsLookedUpOffTheFrameAndEndsInADnsCause()
    {
        // The top-level domain "invalid" is reserved and never resolves, so the lookup fails on
        // any network.
        using var peer = new Peer(new NetSettings { NameServerHost = "nowhere.invalid" });

        Assert.True(peer.Client.ConnectUsingSettings());

        Steps.Until(() => peer.Recorder.Has("OnDisconnected:DnsExceptionOnConnect"), peer);
        Assert.Equal(ClientState.Disconnected, peer.Client.State);
    }

    private sealed class ThrowingTarget : NetCallbackTarget
    {
        public override void OnJoinedRoom() => throw new InvalidOperationException("broken on purpose");
    }
}

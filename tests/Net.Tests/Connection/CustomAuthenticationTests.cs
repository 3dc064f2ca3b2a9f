/*
 * Checks sign-in when the server hands the decision to an outside webhook. ConnectThrough starts a
 * server pointed at a local WebhookListener and begins connecting a peer with the given values.
 * The listener returns a fixed JSON answer, and the tests check both what the client hears and
 * what request reached the listener.
 */
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Tests.Connection;

public sealed class CustomAuthenticationTests
{
    /// <summary>
    /// The server is handed out because it must outlive this method; the caller has to dispose it.
    /// </summary>
    private static Peer ConnectThrough(WebhookListener service, AuthenticationValues? values, out TestServer server)
    {
        server = new TestServer(s => s.AuthenticationWebhook = service.Address.ToString());
        var peer = new Peer(server.ClientSettings());
        peer.Client.AuthValues = values;
        Assert.True(peer.Client.ConnectUsingSettings());
        return peer;
    }

    private static AuthenticationValues Values()
    {
        var values = new AuthenticationValues { UserId = "ann" };
        // The parameter travels to the webhook in the query string, where the first test looks for
        // it.
        values.AddAuthParameter("token", "s3cret");
        return values;
    }

    [Fact]
    public async Task Webhook_Accepts_TheClientGetsItsDataAndUserId()
    {
        await using var service = WebhookListener.Answering(200, """{"resultCode": 1, "userId": "u-7", "data": {"level": 3, "name": "Ann"}}""");
        using var peer = ConnectThrough(service, Values(), out var server);
        // Using locals are released in reverse order: the server first, then the peer, and the
        // webhook last.
        using var _ = server;

        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);

        // The id from the webhook replaces "ann", the one the client asked for.
        Assert.Equal("u-7", peer.Client.UserId);
        Assert.Equal("Ann", peer.Recorder.AuthenticationData!["name"]);
        // Converted first, so the check doesn't depend on which integer type the number arrives
        // as.
        Assert.Equal(3L, Convert.ToInt64(peer.Recorder.AuthenticationData["level"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("token=s3cret", service.Received[0].Query, StringComparison.Ordinal);
        Assert.Single(service.Received);
    }

    [Fact]
    public async Task Webhook_Refuses_TheClientHearsWhyAndIsDisconnected()
    {
        await using var service = WebhookListener.Answering(200, """{"resultCode": 0, "message": "bad token"}""");
        using var peer = ConnectThrough(service, Values(), out var server);
        using var _ = server;

        Steps.Until(() => peer.Client.State == ClientState.Disconnected, peer);

        // OnConnected comes before authentication is decided, so hearing it does not mean the
        // client was accepted.
        Assert.Equal(["OnConnected", "OnCustomAuthenticationFailed:bad token", $"OnDisconnected:{DisconnectCause.CustomAuthenticationFailed}"], peer.Recorder.Calls);
    }

    [Fact]
    public async Task Webhook_ClientWithoutAuthenticationValues_IsRefused()
    {
        await using var service = WebhookListener.Answering(200, """{"resultCode": 1}""");
        using var peer = ConnectThrough(service, null, out var server);
        using var _ = server;

        Steps.Until(() => peer.Client.State == ClientState.Disconnected, peer);

        Assert.True(peer.Recorder.Has($"OnDisconnected:{DisconnectCause.CustomAuthenticationFailed}"));
        // The webhook would have accepted, since its answer is resultCode 1. The empty list shows
        // that the client was refused without the webhook being asked.
        Assert.Empty(service.Received);
    }
}

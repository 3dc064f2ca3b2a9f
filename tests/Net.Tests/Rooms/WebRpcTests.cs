/*
 * Checks calls from a room to a web service, and property changes forwarded to it, against a local
 * listener that gives a fixed answer. Each test starts the listener first, because its address
 * goes into the server's settings, then connects a peer and creates the room "bay". Answers come
 * back through a callback target or the recorder, and the listener's received requests show what
 * really went out.
 */
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Tests.Rooms;

public sealed class WebRpcTests
{
    /// <summary>
    /// Collects the answers. It has to be added as a callback target before the call, and fills
    /// while the peer is stepped.
    /// </summary>
    private sealed class WebAnswers : IWebRpcCallback
    {
        public List<OperationResult> Responses { get; } = [];

        public void OnWebRpcResponse(OperationResult response) => Responses.Add(response);
    }

    [Theory]
    [InlineData("scores/add", (short)ReturnCode.Ok)]
    [InlineData("../admin", (short)ReturnCode.InvalidRequest)]
    [InlineData("http://elsewhere/x", (short)ReturnCode.InvalidRequest)]
    public async Task WebRpc_FromARoom_AnswersThroughTheCallback(string path, short code)
    {
        await using var service = WebhookListener.Answering(200, """{"ResultCode": 0, "Message": "noted", "Data": {"best": 12}}""");
        using var server = new TestServer(s => s.WebRpcBaseAddress = service.Address.ToString());
        using var peer = Steps.Connected(server, "ann");
        Steps.Joined(peer, c => c.CreateRoom("bay"), peer);
        var answers = new WebAnswers();
        peer.Client.AddCallbackTarget(answers);

        Assert.True(peer.Client.WebRpc(path, new PropertyTable { ["points"] = 5 }));

        Steps.Until(() => answers.Responses.Count == 1, peer);
        Assert.Equal(code, answers.Responses[0].ReturnCode);
        if (code == 0)
        {
            Assert.Equal("noted", answers.Responses[0].Message);
            Assert.Contains("\"points\":5", service.Received.Single().Body, StringComparison.Ordinal);
            // The room's name is added to the request body beside the caller's own parameters.
            Assert.Contains("\"GameId\":\"bay\"", service.Received[0].Body, StringComparison.Ordinal);
            Assert.Equal(12, ((IReadOnlyDictionary<string, object?>)answers.Responses[0].Data!["Data"]!)["best"]);
        }
        else
        {
            Assert.Empty(service.Received);
        }
    }

    [Fact]
    public async Task WebRpc_AValueJsonCannotCarry_AnsweredWithAnError()
    {
        await using var service = WebhookListener.Answering(200, """{"ResultCode": 0}""");
        using var server = new TestServer(s => s.WebRpcBaseAddress = service.Address.ToString());
        using var peer = Steps.Connected(server, "ann");
        Steps.Joined(peer, c => c.CreateRoom("bay"), peer);
        var answers = new WebAnswers();
        peer.Client.AddCallbackTarget(answers);

        // JSON has no number for NaN. The call is still accepted, and the failure arrives as an
        // ordinary response, so the caller is not left waiting.
        Assert.True(peer.Client.WebRpc("scores/add", new PropertyTable { ["points"] = float.NaN }));

        Steps.Until(() => answers.Responses.Count == 1, peer);
        Assert.Equal((short)ReturnCode.InternalError, answers.Responses[0].ReturnCode);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public async Task PropertyChange_WithTheWebFlag_IsForwardedToTheWebService(byte webFlags, bool forwarded)
    {
        await using var service = WebhookListener.Answering(200, "{}");
        using var server = new TestServer(s => s.WebRpcBaseAddress = service.Address.ToString());
        using var peer = Steps.Connected(server, "ann");
        Steps.Joined(peer, c => c.CreateRoom("bay"), peer);

        Assert.True(peer.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["laps"] = 3 }, webFlags: webFlags));
        Steps.Until(() => peer.Recorder.Has("OnRoomPropertiesUpdate:{laps=3}"), peer);
        // The unflagged case asserts that nothing was sent, so the server first gets a round trip
        // in which a forwarded request could have gone out.
        Steps.ServerCaughtUp(peer, peer);

        if (forwarded)
        {
            Steps.Until(() => service.Received.Count == 1, peer);
            Assert.Contains("\"Properties\":{\"laps\":3}", service.Received[0].Body, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(service.Received);
        }
    }
}

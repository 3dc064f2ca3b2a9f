/*
 * Sends malformed, forged or premature requests to the master and game servers and checks that
 * they are refused while the server goes on serving. RawClient speaks the protocol directly over a
 * ClientConnection, without the checks of the normal client. A test waits for Welcomed, sends its
 * bytes, and uses WaitFor to poll until an answer is recorded. Two of the tests then connect a
 * normal peer to show the server's state from outside.
 */
using System.Net;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Net.Tests.Server;

/// <summary>A hand-driven client that sends whatever bytes a test gives it.</summary>
public sealed class MalformedInputTests : IDisposable
{
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    private sealed class RawClient : IConnectionEvents, IDisposable
    {
        private readonly ClientConnection _connection;

        public RawClient(int port, string appId)
        {
            // The greeting is handed over with the connection and carries the server's own app id,
            // so the refusals tested come from what is sent afterwards.
            _connection = new ClientConnection(new IPEndPoint(IPAddress.Loopback, port), Wire.Serialize(new Hello { AppId = appId, GameVersion = "1" }), 10_000, this, TimeProvider.System);
        }

        /// <summary>
        /// Holds the decoded messages except the opening Welcome, so a test can take index 0 as the
        /// answer to its own request.
        /// </summary>
        public List<Message> Received { get; } = [];

        public bool Disconnected { get; private set; }

        /// <summary>The server has registered the connection, so what is sent now reaches it.</summary>
        public bool Welcomed { get; private set; }

        /// <summary>
        /// Flushed at once, because nothing else here flushes the connection.
        /// </summary>
        public void Send(byte[] bytes)
        {
            _connection.Send(bytes);
            _connection.Flush();
        }

        /// <summary>
        /// Polls on the calling thread, and is the one place that does, so nothing is received
        /// between calls. After ten seconds it gives up and returns false instead of throwing, so
        /// callers assert the result.
        /// </summary>
        public bool WaitFor(Func<bool> condition)
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!condition() && DateTime.UtcNow < deadline)
            {
                _connection.Poll();
                Thread.Sleep(2);
            }

            return condition();
        }

        public void Dispose() => _connection.Dispose();

        void IConnectionEvents.OnConnected(ClientConnection connection) { }

        void IConnectionEvents.OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice) => Disconnected = true;

        void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> bytes)
        {
            // Bytes that do not decode are dropped without a trace; a test waiting for them would
            // run into the deadline.
            if (!Wire.TryDeserialize(bytes, out var message))
            {
                return;
            }

            // Only a Welcome that comes before any other message is taken as the greeting; a later
            // one is recorded like the rest.
            if (message is Welcome && Received.Count == 0)
            {
                Welcomed = true;
                return;
            }

            Received.Add(message!);
        }
    }

    [Theory]
    [InlineData(new byte[] { 0xC1, 0xC1 })]
    [InlineData(new byte[] { 0x92, 0x09, 0xC0 })]
    [InlineData(new byte[] { 0x92, 0x7F, 0x90 })]
    public void Master_MalformedPacket_AnswersAnErrorAndServesOn(byte[] garbage)
    {
        using var raw = new RawClient(_server.Server.MasterPort, _server.Settings.AppId);
        Assert.True(raw.WaitFor(() => raw.Welcomed));

        raw.Send(garbage);

        Assert.True(raw.WaitFor(() => raw.Received.Count > 0));
        Assert.Equal(ReturnCode.InvalidRequest, Assert.IsType<OperationResponse>(raw.Received[0]).ReturnCode);
        // The sender gets an error but keeps its connection, and the peer connected next shows
        // that others are still served.
        Assert.False(raw.Disconnected);
        using var peer = Steps.Connected(_server, "after");
    }

    [Fact]
    public void GameServer_ForgedJoinToken_IsRefusedAndNoRoomAppears()
    {
        using var raw = new RawClient(_server.Server.GameServerPort, _server.Settings.AppId);
        Assert.True(raw.WaitFor(() => raw.Welcomed));

        raw.Send(Wire.Serialize(new GameJoinRequest { Token = "eyJyb29tIjoicG9vbCJ9.AAAA" }));

        Assert.True(raw.WaitFor(() => raw.Received.OfType<JoinedRoomResponse>().Any()));
        Assert.Equal(ReturnCode.AuthenticationFailed, raw.Received.OfType<JoinedRoomResponse>().Single().ReturnCode);
        using var peer = Steps.Connected(_server, "after");
        // A normal join looks for the room the forged token might have created; RoomNotFound shows
        // that the refusal left nothing behind.
        Assert.True(peer.Client.JoinRoom("pool"));
        Steps.Until(() => peer.Recorder.Has($"OnJoinRoomFailed:{(short)ReturnCode.RoomNotFound}"), peer);
    }

    [Fact]
    public void Master_RequestBeforeAuthentication_IsRefused()
    {
        using var raw = new RawClient(_server.Server.MasterPort, _server.Settings.AppId);
        Assert.True(raw.WaitFor(() => raw.Welcomed));

        // The request is well formed, but the client has only exchanged greetings and not
        // authenticated, so its timing is what gets it refused.
        raw.Send(Wire.Serialize(new CreateRoomRequest { RoomName = "sneaky" }));

        Assert.True(raw.WaitFor(() => raw.Received.Count > 0));
        Assert.Equal(ReturnCode.OperationNotAllowed, Assert.IsType<OperationResponse>(raw.Received[0]).ReturnCode);
    }
}

using System.Net;
using LiteNetLib;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Tests.Server;

/// <summary>A hand-driven client that sends whatever bytes a test gives it.</summary>
public sealed class MalformedInputTests : IDisposable
{
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    private sealed class RawClient : IDisposable
    {
        private readonly LiteNetManager _manager;

        public RawClient(int port, string appId)
        {
            var listener = new EventBasedLiteNetListener();
            listener.NetworkReceiveEvent += (_, reader, _) => OnReceive(reader);
            listener.PeerDisconnectedEvent += (_, _) => Disconnected = true;
            listener.ConnectionRequestEvent += request => request.RejectForce();
            _manager = new LiteNetManager(listener) { IPv6Enabled = false };
            _manager.Start();
            Peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Wire.Serialize(new Hello { AppId = appId, GameVersion = "1" }));
        }

        public LiteNetPeer Peer { get; }

        public List<Message> Received { get; } = [];

        public bool Disconnected { get; private set; }

        /// <summary>The server has registered the connection, so what is sent now reaches it.</summary>
        public bool Welcomed { get; private set; }

        public bool WaitFor(Func<bool> condition)
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!condition() && DateTime.UtcNow < deadline)
            {
                _manager.PollEvents();
                Thread.Sleep(2);
            }

            return condition();
        }

        public void Dispose() => _manager.Stop();

        private void OnReceive(NetPacketReader reader)
        {
            if (!Wire.TryDeserialize(reader.GetRemainingBytes(), out var message))
            {
                return;
            }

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

        raw.Peer.Send(garbage, DeliveryMethod.ReliableOrdered);

        Assert.True(raw.WaitFor(() => raw.Received.Count > 0));
        Assert.Equal(ReturnCode.InvalidRequest, Assert.IsType<OperationResponse>(raw.Received[0]).ReturnCode);
        Assert.False(raw.Disconnected);
        using var peer = Steps.Connected(_server, "after");
    }

    [Fact]
    public void GameServer_ForgedJoinToken_IsRefusedAndNoRoomAppears()
    {
        using var raw = new RawClient(_server.Server.GameServerPort, _server.Settings.AppId);
        Assert.True(raw.WaitFor(() => raw.Welcomed));

        raw.Peer.Send(Wire.Serialize(new GameJoinRequest { Token = "eyJyb29tIjoicG9vbCJ9.AAAA" }), DeliveryMethod.ReliableOrdered);

        Assert.True(raw.WaitFor(() => raw.Received.OfType<JoinedRoomResponse>().Any()));
        Assert.Equal(ReturnCode.AuthenticationFailed, raw.Received.OfType<JoinedRoomResponse>().Single().ReturnCode);
        using var peer = Steps.Connected(_server, "after");
        Assert.True(peer.Client.JoinRoom("pool"));
        Steps.Until(() => peer.Recorder.Has($"OnJoinRoomFailed:{(short)ReturnCode.RoomNotFound}"), peer);
    }

    [Fact]
    public void Master_RequestBeforeAuthentication_IsRefused()
    {
        using var raw = new RawClient(_server.Server.MasterPort, _server.Settings.AppId);
        Assert.True(raw.WaitFor(() => raw.Welcomed));

        raw.Peer.Send(Wire.Serialize(new CreateRoomRequest { RoomName = "sneaky" }), DeliveryMethod.ReliableOrdered);

        Assert.True(raw.WaitFor(() => raw.Received.Count > 0));
        Assert.Equal(ReturnCode.OperationNotAllowed, Assert.IsType<OperationResponse>(raw.Received[0]).ReturnCode);
    }
}

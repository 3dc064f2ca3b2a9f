using System.Net;
using LiteNetLib;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Tests.Fuzz;

/// <summary>
/// A pass-through on loopback between clients and one server port, message by message: each client connection gets
/// one of its own to the server, made with the client's hello. What the server sends is passed on (rewritten when
/// asked, and written down while capturing), and bytes of the test's choosing can be slipped in among it.
/// </summary>
public sealed class MessageProxy : IDisposable
{
    private readonly IPEndPoint _target;
    private readonly Func<Message, Message> _rewrite;
    private readonly LiteNetManager _front;
    private readonly Dictionary<LiteNetPeer, Upstream> _upstreams = [];
    private readonly Thread _poller;
    private List<byte[]>? _capture;
    private volatile bool _stopping;

    public MessageProxy(int serverPort, Func<Message, Message>? rewrite = null)
    {
        _target = new IPEndPoint(IPAddress.Loopback, serverPort);
        _rewrite = rewrite ?? (m => m);
        var listener = new EventBasedLiteNetListener();
        listener.ConnectionRequestEvent += OnClientConnecting;
        listener.NetworkReceiveEvent += (client, reader, method) =>
        {
            if (_upstreams.TryGetValue(client, out var up))
            {
                up.Send(reader.GetRemainingBytes(), method);
            }
        };
        listener.PeerDisconnectedEvent += (client, _) =>
        {
            if (_upstreams.Remove(client, out var up))
            {
                up.Manager.Stop();
            }
        };
        _front = new LiteNetManager(listener) { IPv6Enabled = false, AutoRecycle = true, UpdateTime = 1 };
        _front.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        _poller = new Thread(Poll) { IsBackground = true };
        _poller.Start();
    }

    public int Port => _front.LocalPort;

    /// <summary>From now on, every message the server sends through the proxy is written down.</summary>
    public void StartCapture()
    {
        lock (_front)
        {
            _capture = [];
        }
    }

    /// <summary>What the server sent since <see cref="StartCapture"/>.</summary>
    public List<byte[]> StopCapture()
    {
        lock (_front)
        {
            var captured = _capture ?? [];
            _capture = null;
            return captured;
        }
    }

    /// <summary>
    /// Sends the bytes to the newest client as if the server had: unreliably when they fit one packet, else reliably
    /// once the reliable queue has room. False when they were not sent and should be offered again.
    /// </summary>
    public bool Inject(byte[] bytes)
    {
        lock (_front)
        {
            var client = _upstreams.Keys.LastOrDefault(c => c.ConnectionState == ConnectionState.Connected);
            if (client is null)
            {
                return false;
            }

            if (bytes.Length <= client.GetMaxSinglePacketSize(DeliveryMethod.Unreliable))
            {
                client.Send(bytes, DeliveryMethod.Unreliable);
                return true;
            }

            if (client.GetPacketsCountInReliableQueue(ordered: true) > 32)
            {
                return false;
            }

            client.Send(bytes, DeliveryMethod.ReliableOrdered);
            return true;
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _poller.Join();
        foreach (var up in _upstreams.Values)
        {
            up.Manager.Stop();
        }

        _front.Stop();
    }

    private void OnClientConnecting(LiteConnectionRequest request)
    {
        var hello = request.Data.GetRemainingBytes();
        var client = request.Accept();
        var listener = new EventBasedLiteNetListener();
        var up = new Upstream(new LiteNetManager(listener) { IPv6Enabled = false, AutoRecycle = true, UpdateTime = 1 });
        listener.NetworkReceiveEvent += (_, reader, method) => FromServer(client, reader.GetRemainingBytes(), method);
        listener.PeerDisconnectedEvent += (_, info) =>
            _front.DisconnectPeer(client, info.AdditionalData is { AvailableBytes: > 0 } data ? data.GetRemainingBytes() : null);
        up.Manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        up.Peer = up.Manager.Connect(_target, hello);
        _upstreams[client] = up;
    }

    private void FromServer(LiteNetPeer client, byte[] bytes, DeliveryMethod method)
    {
        if (Wire.TryDeserialize(bytes, out var message) && message is not null && _rewrite(message) is var rewritten && rewritten != message)
        {
            bytes = Wire.Serialize(rewritten);
        }

        _capture?.Add(bytes);
        client.Send(bytes, method);
    }

    private void Poll()
    {
        while (!_stopping)
        {
            lock (_front)
            {
                _front.PollEvents();
                foreach (var up in _upstreams.Values.ToList())
                {
                    up.Manager.PollEvents();
                }
            }

            Thread.Sleep(1);
        }
    }

    private sealed class Upstream(LiteNetManager manager)
    {
        public LiteNetManager Manager { get; } = manager;

        public LiteNetPeer? Peer { get; set; }

        public void Send(byte[] bytes, DeliveryMethod method) => Peer?.Send(bytes, method);
    }
}

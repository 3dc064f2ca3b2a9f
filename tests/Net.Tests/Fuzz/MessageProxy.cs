using System.Diagnostics;
using System.Net;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Net.Tests.Fuzz;

/// <summary>
/// A pass-through on loopback between clients and one server port, message by message: the proxy takes each client
/// connection as a server would, with a link of its own, and makes one connection of its own to the server with the
/// client's hello. What the server sends is passed on (rewritten when asked, and written down while capturing), and
/// bytes of the test's choosing can be slipped in among it. What the client sends goes on reliably: a link does not
/// tell how a message came, and on loopback nothing is lost anyway.
/// </summary>
public sealed class MessageProxy : IDisposable
{
    private const int TimeoutMs = 10_000;

    private readonly IPEndPoint _target;
    private readonly Func<Message, Message> _rewrite;
    private readonly DatagramSocket _front = DatagramSocket.Bind(IPAddress.Loopback, 0);
    private readonly DatagramBatch _received = new(64);
    private readonly BatchSender _sender;
    private readonly Dictionary<long, Client> _clients = [];

    // In the order they came, for the newest to be found.
    private readonly List<Client> _arrived = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Lock _lock = new();
    private readonly Thread _poller;
    private List<byte[]>? _capture;
    private volatile bool _stopping;

    public MessageProxy(int serverPort, Func<Message, Message>? rewrite = null)
    {
        _target = new IPEndPoint(IPAddress.Loopback, serverPort);
        _rewrite = rewrite ?? (m => m);
        _sender = new BatchSender(_front, 64);
        _poller = new Thread(Poll) { IsBackground = true, Name = "message proxy" };
        _poller.Start();
    }

    public int Port => _front.LocalPort;

    private long NowMs => _clock.ElapsedMilliseconds;

    /// <summary>From now on, every message the server sends through the proxy is written down.</summary>
    public void StartCapture()
    {
        lock (_lock)
        {
            _capture = [];
        }
    }

    /// <summary>What the server sent since <see cref="StartCapture"/>.</summary>
    public List<byte[]> StopCapture()
    {
        lock (_lock)
        {
            var captured = _capture ?? [];
            _capture = null;
            return captured;
        }
    }

    /// <summary>
    /// Sends the bytes at once to the newest client the server has taken, as if the server had: sequenced when they
    /// fit one datagram, else reliably once the reliable window has room. False when they were not sent and should
    /// be offered again.
    /// </summary>
    public bool Inject(byte[] bytes)
    {
        lock (_lock)
        {
            var client = _arrived.LastOrDefault(c => c.Upstream.IsConnected);
            if (client is null)
            {
                return false;
            }

            if (!client.Link.QueueSequenced(bytes))
            {
                if (client.Link.InFlight >= Link.Window / 2)
                {
                    return false;
                }

                client.Link.QueueReliable(bytes);
            }

            // Flushed now, so the sequenced bytes never wait where a full queue would drop them.
            FlushToClients();
            return true;
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _poller.Join();
        foreach (var client in _arrived)
        {
            client.Upstream.Disconnect();
            client.Dispose();
        }

        _sender.Dispose();
        _received.Dispose();
        _front.Dispose();
    }

    private void Poll()
    {
        while (!_stopping)
        {
            _front.Wait(1);
            lock (_lock)
            {
                var now = NowMs;
                while (_front.Receive(_received) > 0)
                {
                    for (var i = 0; i < _received.Count; i++)
                    {
                        FromClient(_received.Addresses[i], _received.Datagram(i), now);
                    }
                }

                foreach (var client in _arrived.ToList())
                {
                    if (now - client.LastHeardMs >= TimeoutMs)
                    {
                        Forget(client);
                    }
                    else
                    {
                        client.Upstream.Poll();
                    }
                }

                // The handshake answers and pongs written meanwhile go with the flush.
                FlushToClients();
            }
        }
    }

    private void FromClient(long address, ReadOnlySpan<byte> datagram, long now)
    {
        if (datagram.IsEmpty)
        {
            return;
        }

        _clients.TryGetValue(address, out var client);
        if (client is not null)
        {
            client.LastHeardMs = now;
        }

        switch ((PacketKind)datagram[0])
        {
            case PacketKind.Connect when Handshake.TryReadConnect(datagram, out var token, out var hello):
                if (client is not null && client.Token != token)
                {
                    // The client started over from the same address: its earlier connection is gone.
                    Forget(client);
                    client = null;
                }

                if (client is null)
                {
                    Admit(address, token, hello, now);
                }

                _sender.Write(address, PacketKind.Accept, token, default);
                break;
            case PacketKind.Data when client is not null && Handshake.TryReadToken(datagram, out var token, out var frames) && token == client.Token:
                if (!client.Link.Receive(frames, now, client))
                {
                    EndClient(client, default);
                }

                break;
            case PacketKind.Ping when client is not null && Handshake.TryReadToken(datagram, out var token, out var sentAt) && token == client.Token && sentAt.Length == 8:
                _sender.Write(address, PacketKind.Pong, token, sentAt);
                break;
            case PacketKind.Disconnect when client is not null && Handshake.TryReadToken(datagram, out var token, out _) && token == client.Token:
                Forget(client);
                break;
        }
    }

    private void Admit(long address, uint token, ReadOnlySpan<byte> hello, long now)
    {
        var client = new Client(this, address, token) { LastHeardMs = now };
        client.Upstream = new ClientConnection(_target, hello, TimeoutMs, client, TimeProvider.System);
        _clients[address] = client;
        _arrived.Add(client);
    }

    /// <summary>The client went, or went silent: the server is told, as the client would have told it.</summary>
    private void Forget(Client client)
    {
        Remove(client);
        client.Upstream.Disconnect();
        client.Dispose();
    }

    /// <summary>The server ended the connection, or the client's data was malformed: the client is told, with the server's notice.</summary>
    private void EndClient(Client client, ReadOnlySpan<byte> notice)
    {
        Remove(client);
        _sender.To = client.Address;
        client.Link.Flush(NowMs, _sender);
        _sender.Write(client.Address, PacketKind.Disconnect, client.Token, notice);
        _sender.Send();
        client.Upstream.Disconnect();
        client.Dispose();
    }

    private void Remove(Client client)
    {
        _clients.Remove(client.Address);
        _arrived.Remove(client);
    }

    private void FromServer(Client client, ReadOnlySpan<byte> bytes)
    {
        var forwarded = bytes.ToArray();
        if (Wire.TryDeserialize(forwarded, out var message) && message is not null && _rewrite(message) is var rewritten && rewritten != message)
        {
            forwarded = Wire.Serialize(rewritten);
        }

        _capture?.Add(forwarded);
        client.Link.QueueReliable(forwarded);
    }

    private void FlushToClients()
    {
        var now = NowMs;
        foreach (var client in _arrived)
        {
            _sender.To = client.Address;
            client.Link.Flush(now, _sender);
        }

        _sender.Send();
    }

    /// <summary>One client's connection to the proxy, and the proxy's own to the server on its behalf.</summary>
    private sealed class Client(MessageProxy proxy, long address, uint token) : ILinkReceiver, IConnectionEvents, IDisposable
    {
        public long Address { get; } = address;

        /// <summary>Names the client's connection attempt, so that a repeated attempt is answered again rather than taken anew.</summary>
        public uint Token { get; } = token;

        public Link Link { get; } = new() { Token = token };

        public ClientConnection Upstream { get; set; } = null!;

        public long LastHeardMs { get; set; }

        public void Dispose()
        {
            Upstream.Dispose();
            Link.Dispose();
        }

        void ILinkReceiver.OnMessage(ReadOnlySpan<byte> message) => Upstream.Send(message);

        void IConnectionEvents.OnConnected(ClientConnection connection) { }

        void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> message) => proxy.FromServer(this, message);

        void IConnectionEvents.OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice)
        {
            if (reason != CloseReason.LocalClosed && proxy._clients.ContainsKey(Address))
            {
                proxy.EndClient(this, notice);
            }
        }
    }
}

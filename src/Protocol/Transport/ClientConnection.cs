using System.Buffers.Binary;
using System.Net;

namespace Splashmoor.Protocol.Transport;

/// <summary>
/// One connection to a server over a socket of its own: the handshake, repeated until answered, then the link,
/// kept alive by a ping a second. Works only in <see cref="Poll"/> and <see cref="Flush"/>, on the caller's thread;
/// what they report goes to the events.
/// </summary>
public sealed class ClientConnection : ILinkReceiver, IDisposable
{
    /// <summary>Acknowledgements wait this long for data to ride with: a client that sends ten updates a second sends almost no bare ones.</summary>
    public const int AckDelayMs = 50;

    private const int ConnectRetryMs = 500;
    private const int PingIntervalMs = 1000;

    private readonly DatagramSocket _socket;
    private readonly DatagramBatch _received = new(32);
    private readonly BatchSender _sender;
    private readonly IConnectionEvents _events;
    private readonly long _server;
    private readonly byte[] _hello;
    private readonly uint _token = (uint)Random.Shared.Next() | 1;
    private readonly int _timeoutMs;
    private readonly long _startedMs;
    private readonly TimeProvider _time;
    private readonly long _epoch;
    private readonly Link _link;
    private long _lastHeardMs;
    private long _nextConnectMs;
    private long _nextPingMs;
    private State _state = State.Connecting;
    private bool _polling;
    private bool _disposed;

    /// <param name="time">The clock of the connection's timers: pings, resends, the timeout.</param>
    public ClientConnection(IPEndPoint server, ReadOnlySpan<byte> hello, int timeoutMs, IConnectionEvents events, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (hello.Length > Handshake.MaxHelloBytes)
        {
            throw new ArgumentException("The hello does not fit one datagram.", nameof(hello));
        }

        _server = PeerAddress.Of(server);
        _hello = hello.ToArray();
        _timeoutMs = timeoutMs;
        _events = events;
        _socket = DatagramSocket.Bind(IPAddress.Any, 0);
        _sender = new BatchSender(_socket, 16) { To = _server };
        _time = time;
        _link = new Link(AckDelayMs) { Token = _token };
        _epoch = time.GetTimestamp();
        _startedMs = _lastHeardMs = NowMs;
    }

    private enum State
    {
        Connecting,
        Connected,
        Closed,
    }

    public bool IsConnected => _state == State.Connected;

    public bool IsClosed => _state == State.Closed;

    public int RoundTripMs { get; private set; }

    /// <summary>Reliable messages the server has not acknowledged yet, sent or still queued.</summary>
    public bool HasUnacknowledged => _link.HasUnacknowledged;

    private long NowMs => (long)_time.GetElapsedTime(_epoch).TotalMilliseconds;

    public void Send(ReadOnlySpan<byte> message)
    {
        if (_state != State.Closed)
        {
            _link.QueueReliable(message);
        }
    }

    /// <summary>Unreliable and sequenced; one too big for a datagram goes reliable, since only reliable messages are split.</summary>
    public void SendSequenced(ReadOnlySpan<byte> message)
    {
        if (_state != State.Closed && !_link.QueueSequenced(message))
        {
            _link.QueueReliable(message);
        }
    }

    /// <summary>Takes in what arrived, reports it, keeps the connection alive and sends what became due.</summary>
    public void Poll()
    {
        if (_disposed)
        {
            return;
        }

        _polling = true;
        try
        {
            Receive(NowMs);
        }
        finally
        {
            _polling = false;
        }

        if (_disposed)
        {
            Release();
            return;
        }

        KeepAlive(NowMs);
        Flush();
    }

    private void Receive(long now)
    {
        while (_state != State.Closed && _socket.Receive(_received) > 0)
        {
            for (var i = 0; i < _received.Count && _state != State.Closed; i++)
            {
                if (_received.Addresses[i] == _server)
                {
                    OnDatagram(_received.Datagram(i), now);
                }
            }
        }
    }

    /// <summary>Sends what has been queued now.</summary>
    public void Flush()
    {
        if (_state == State.Connected && !_disposed)
        {
            _link.Flush(NowMs, _sender);
            _sender.Send();
        }
    }

    /// <summary>Sends what is queued, then tells the server; the close is reported at once.</summary>
    public void Disconnect()
    {
        if (_state == State.Closed)
        {
            return;
        }

        Flush();
        _sender.Write(_server, PacketKind.Disconnect, _token, default);
        _sender.Send();
        Close(CloseReason.LocalClosed, default);
    }

    /// <summary>Lets the socket go; from inside one of its own events, once that poll is over.</summary>
    public void Dispose()
    {
        _state = State.Closed;
        _link.IsClosed = true;
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_polling)
        {
            Release();
        }
    }

    private void Release()
    {
        _link.Dispose();
        _sender.Dispose();
        _received.Dispose();
        _socket.Dispose();
    }

    void ILinkReceiver.OnMessage(ReadOnlySpan<byte> message) => _events.OnMessage(this, message);

    private void OnDatagram(ReadOnlySpan<byte> datagram, long now)
    {
        if (datagram.IsEmpty)
        {
            return;
        }

        // Whatever does not carry this connection's token comes from someone else, or from an attempt before it.
        var kind = (PacketKind)datagram[0];
        if (!Handshake.TryReadToken(datagram, out var token, out var body) || token != _token)
        {
            return;
        }

        if (_state == State.Connecting)
        {
            if (kind is PacketKind.Accept or PacketKind.Reject)
            {
                _lastHeardMs = now;
                if (kind == PacketKind.Reject)
                {
                    Close(CloseReason.Rejected, body);
                    return;
                }

                _state = State.Connected;
                _nextPingMs = now + PingIntervalMs;
                _events.OnConnected(this);
            }

            return;
        }

        _lastHeardMs = now;
        switch (kind)
        {
            case PacketKind.Data:
                if (!_link.Receive(body, now, this))
                {
                    Close(CloseReason.RemoteClosed, default);
                }

                break;
            case PacketKind.Pong when body.Length >= 8:
                RoundTripMs = (int)Math.Clamp(now - BinaryPrimitives.ReadInt64LittleEndian(body), 0, int.MaxValue);
                break;
            case PacketKind.Disconnect:
                Close(CloseReason.RemoteClosed, body);
                break;
        }
    }

    private void KeepAlive(long now)
    {
        if (_state == State.Connecting)
        {
            if (now - _startedMs >= _timeoutMs)
            {
                Close(CloseReason.ConnectionFailed, default);
            }
            else if (now >= _nextConnectMs)
            {
                _nextConnectMs = now + ConnectRetryMs;
                Span<byte> datagram = stackalloc byte[Link.MaxDatagram];
                _sender.Write(_server, datagram[..Handshake.WriteConnect(datagram, _token, _hello)]);
                _sender.Send();
            }

            return;
        }

        if (_state != State.Connected)
        {
            return;
        }

        if (now - _lastHeardMs >= _timeoutMs)
        {
            Close(CloseReason.Timeout, default);
        }
        else if (now >= _nextPingMs)
        {
            _nextPingMs = now + PingIntervalMs;
            Span<byte> sentAt = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(sentAt, now);
            _sender.Write(_server, PacketKind.Ping, _token, sentAt);
            _sender.Send();
        }
    }

    private void Close(CloseReason reason, ReadOnlySpan<byte> notice)
    {
        _state = State.Closed;
        _link.IsClosed = true;
        _events.OnClosed(this, reason, notice);
    }
}

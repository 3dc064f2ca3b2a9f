using System.Net;
using System.Net.Sockets;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Net.Connection;

/// <summary>
/// The client's one connection at a time, each on a socket of its own, so no server keeps state of an earlier
/// connection from the same address. A connection counts as made only once the server has welcomed it, since
/// the server reads nothing before it has registered the connection. Events are raised only from
/// <see cref="Poll"/>, on the thread that polls; events of a connection that was already replaced are dropped.
/// </summary>
internal sealed class ClientTransport : IConnectionEvents, IDisposable
{
    private readonly int _disconnectTimeoutMs;
    private readonly Dictionary<IPEndPoint, long> _pings = [];
    private ClientConnection? _connection;
    private DatagramSocket? _pinger;
    private DatagramBatch? _pingBatch;
    private (DisconnectCause Cause, string Message)? _closed;
    private bool _welcomed;

    public ClientTransport(int disconnectTimeoutMs)
    {
        _disconnectTimeoutMs = disconnectTimeoutMs;
    }

    public event Action? Connected;

    public event Action<Message>? Received;

    /// <summary>The cause, and the server's message when it sent one.</summary>
    public event Action<DisconnectCause, string>? Disconnected;

    /// <summary>A region's answer to a ping: its address and the round trip in milliseconds.</summary>
    public event Action<IPEndPoint, int>? PingAnswered;

    public ServerKind Kind { get; private set; }

    public bool IsConnected => _welcomed && _connection is { IsConnected: true };

    /// <summary>A connection exists or is being made, so a disconnection event will come.</summary>
    public bool HasPeer => _connection is not null || _closed is not null;

    public int RoundTripTime => _connection?.RoundTripMs ?? 0;

    /// <summary>Starts connecting; false with a cause when the address cannot be used.</summary>
    public bool Connect(ServerKind kind, string host, int port, Hello hello, out DisconnectCause failure)
    {
        if (!TryResolve(host, port, out var endPoint, out failure))
        {
            return false;
        }

        Kind = kind;
        Retire();
        _welcomed = false;
        _closed = null;
        _connection = new ClientConnection(endPoint, Wire.Serialize(hello), _disconnectTimeoutMs, this);
        return true;
    }

    public void Send(Message message)
    {
        if (IsConnected)
        {
            _connection!.Send(Wire.Serialize(message));
        }
    }

    /// <summary>Unreliable and sequenced; one too big for a datagram goes reliable.</summary>
    public void SendSequenced(Message message)
    {
        if (IsConnected)
        {
            _connection!.SendSequenced(Wire.Serialize(message));
        }
    }

    /// <summary>Closes the connection; its disconnection event follows from a later poll.</summary>
    public void Disconnect() => _connection?.Disconnect();

    public void Poll()
    {
        ReceivePings();
        _connection?.Poll();
        if (_closed is { } closed)
        {
            _closed = null;
            Disconnected?.Invoke(closed.Cause, closed.Message);
        }
    }

    /// <summary>Sends what has been queued now.</summary>
    public void Flush() => _connection?.Flush();

    public void SendPing(string host, int port)
    {
        if (!TryResolve(host, port, out var endPoint, out _))
        {
            return;
        }

        // Pings go from a socket of their own, which never connects: the answers are all it listens for.
        _pinger ??= DatagramSocket.Bind(IPAddress.Any, 0);
        _pingBatch ??= new DatagramBatch(8);
        _pings[endPoint] = Environment.TickCount64;
        _pingBatch.Count = 1;
        _pingBatch.Addresses[0] = PeerAddress.Of(endPoint);
        _pingBatch.Lengths[0] = Handshake.WriteWithBody(_pingBatch.Buffer(0), PacketKind.Unconnected, BitConverter.GetBytes(Environment.TickCount64));
        _pinger.Send(_pingBatch);
    }

    public void Dispose()
    {
        Retire();
        _pinger?.Dispose();
        _pingBatch?.Dispose();
        _pinger = null;
        _pingBatch = null;
    }

    void IConnectionEvents.OnConnected(ClientConnection connection)
    {
        // Not made yet: the server's welcome says so.
    }

    void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> bytes)
    {
        if (connection != _connection || !Wire.TryDeserialize(bytes, out var message) || message is null)
        {
            return;
        }

        if (message is Welcome)
        {
            _welcomed = true;
            Connected?.Invoke();
            return;
        }

        Received?.Invoke(message);
    }

    void IConnectionEvents.OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice)
    {
        if (connection != _connection)
        {
            return;
        }

        var cause = reason switch
        {
            CloseReason.Timeout => DisconnectCause.ServerTimeout,
            CloseReason.ConnectionFailed => DisconnectCause.ExceptionOnConnect,
            CloseReason.LocalClosed => DisconnectCause.DisconnectByClientLogic,
            _ => DisconnectCause.DisconnectByServerReasonUnknown,
        };
        var message = reason == CloseReason.LocalClosed ? "" : $"the connection ended ({reason})";
        if (DisconnectNotice.TryDecode(notice, out var sent, out var text))
        {
            cause = sent;
            message = text;
        }

        Retire();
        _welcomed = false;
        _closed = (cause, message);
    }

    private void ReceivePings()
    {
        while (_pinger is not null && _pinger.Receive(_pingBatch!) > 0)
        {
            for (var i = 0; i < _pingBatch!.Count; i++)
            {
                var from = PeerAddress.ToEndPoint(_pingBatch.Addresses[i]);
                if (_pings.Remove(from, out var sentAt))
                {
                    PingAnswered?.Invoke(from, (int)Math.Min(int.MaxValue, Environment.TickCount64 - sentAt));
                }
            }
        }
    }

    private void Retire()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private static bool TryResolve(string host, int port, out IPEndPoint endPoint, out DisconnectCause failure)
    {
        endPoint = new IPEndPoint(IPAddress.Loopback, 0);
        failure = DisconnectCause.None;
        if (string.IsNullOrWhiteSpace(host) || port is <= 0 or > 65535)
        {
            failure = DisconnectCause.ServerAddressInvalid;
            return false;
        }

        if (IPAddress.TryParse(host, out var address))
        {
            endPoint = new IPEndPoint(address, port);
            return address.AddressFamily == AddressFamily.InterNetwork || Fail(DisconnectCause.ServerAddressInvalid, out failure);
        }

        try
        {
            address = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException)
        {
            address = null;
        }

        if (address is null)
        {
            failure = DisconnectCause.DnsExceptionOnConnect;
            return false;
        }

        endPoint = new IPEndPoint(address, port);
        return true;
    }

    private static bool Fail(DisconnectCause cause, out DisconnectCause failure)
    {
        failure = cause;
        return false;
    }
}

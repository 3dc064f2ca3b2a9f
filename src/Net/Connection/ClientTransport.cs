using System.Net;
using System.Net.Sockets;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Net.Connection;

/// <summary>
/// The client's one UDP connection at a time, each on a socket of its own, so no server keeps state of an earlier
/// connection from the same address. A connection counts as made only once the server has welcomed it, since
/// the server reads nothing before it has registered the connection. Events are raised only from
/// <see cref="Poll"/>, on the thread that polls; events of a connection that was already replaced are dropped.
/// </summary>
internal sealed class ClientTransport : IClientTransport, IConnectionEvents
{
    private readonly int _disconnectTimeoutMs;
    private readonly TimeProvider _time;
    private readonly Dictionary<IPEndPoint, (long SentAt, string Host, int Port)> _pings = [];
    private ClientConnection? _connection;
    private (DisconnectCause Cause, string Message)? _closed;
    private DatagramSocket? _pinger;
    private DatagramBatch? _pingBatch;
    private bool _welcomed;
    private bool _draining;
    private Lookup? _lookup;
    private bool _cancelledLookup;
    private readonly List<(Task<IPAddress?> Address, string Host, int Port)> _pingLookups = [];

    public ClientTransport(int disconnectTimeoutMs, TimeProvider time)
    {
        _disconnectTimeoutMs = disconnectTimeoutMs;
        _time = time;
    }

    public event Action? Connected;

    public event Action<Message>? Received;

    /// <summary>The cause, and the server's message when it sent one.</summary>
    public event Action<DisconnectCause, string>? Disconnected;

    /// <summary>Something that arrived or failed and was let go: a message that does not decode or validate, a socket error.</summary>
    public event Action<string>? Dropped;

    /// <summary>A region's answer to a ping: the host and port as asked, so that a host name matches too, and the round trip in milliseconds.</summary>
    public event Action<string, int, int>? PingAnswered;

    public ServerKind Kind { get; private set; }

    public bool IsConnected => _welcomed && _connection is { IsConnected: true };

    /// <summary>A connection exists or is being made, so a disconnection event will come.</summary>
    public bool HasPeer => _connection is not null || _closed is not null || _lookup is not null;

    public int RoundTripTime => _connection?.RoundTripMs ?? 0;

    /// <summary>
    /// Starts connecting; false with a cause when the address cannot be used. A host name is looked up off this
    /// thread; one that does not resolve ends in a disconnection from a later poll.
    /// </summary>
    public bool Connect(ServerKind kind, string host, int port, Hello hello, out DisconnectCause failure)
    {
        failure = DisconnectCause.None;
        if (!IsUsable(host, port))
        {
            failure = DisconnectCause.ServerAddressInvalid;
            return false;
        }

        Kind = kind;
        _cancelledLookup = false;
        if (IPAddress.TryParse(host, out var address))
        {
            if (address.AddressFamily != AddressFamily.InterNetwork)
            {
                failure = DisconnectCause.ServerAddressInvalid;
                return false;
            }

            _lookup = null;
            Open(new IPEndPoint(address, port), Wire.Serialize(hello));
        }
        else
        {
            _lookup = new Lookup(ResolveAsync(host), host, port, Wire.Serialize(hello));
        }

        return true;
    }

    public bool IsInProcess => false;

    /// <summary>Sequenced messages go unreliable; only reliable messages may be split, so one too big for a datagram goes reliable.</summary>
    public void Send(Message message, Delivery delivery)
    {
        if (!IsConnected)
        {
            return;
        }

        var encoded = Wire.Serialize(message);
        if (delivery == Delivery.Sequenced)
        {
            _connection!.SendSequenced(encoded);
        }
        else
        {
            _connection!.Send(encoded);
        }
    }

    /// <summary>Closes the connection; its disconnection event follows from a later poll.</summary>
    public void Disconnect()
    {
        if (_lookup is not null)
        {
            _lookup = null;
            _cancelledLookup = true;
        }
        else
        {
            _connection?.Disconnect();
        }
    }

    public void Poll()
    {
        FinishLookups();
        ReceivePings();
        _connection?.Poll();
        if (_closed is { } closed)
        {
            _closed = null;
            Disconnected?.Invoke(closed.Cause, closed.Message);
        }
    }

    /// <summary>Sends what has been queued now, rather than at the next poll.</summary>
    public void Flush() => _connection?.Flush();

    /// <summary>
    /// Before closing: sends what is queued and waits, at most <paramref name="limit"/>, until the server has
    /// acknowledged every reliable message, then says goodbye; a last request (a leave) then reaches the server.
    /// What arrives meanwhile is not reported: the client is going, and events come only from <see cref="Poll"/>.
    /// </summary>
    public void Drain(TimeSpan limit)
    {
        if (_connection is not { IsConnected: true } connection)
        {
            return;
        }

        _draining = true;
        var start = _time.GetTimestamp();
        using var wake = new ManualResetEventSlim(false);
        while (connection.IsConnected && connection.HasUnacknowledged && _time.GetElapsedTime(start) < limit)
        {
            connection.Poll();
            wake.Wait(2);
        }

        connection.Disconnect();
        _draining = false;
    }

    public void SendPing(string host, int port)
    {
        if (IsUsable(host, port))
        {
            _pingLookups.Add((Address(host), host, port));
        }
    }

    private void Ping(IPEndPoint endPoint, string host, int port)
    {
        // Pings go from a socket of their own, which never connects: the answers are all it listens for.
        _pinger ??= DatagramSocket.Bind(IPAddress.Any, 0);
        _pingBatch ??= new DatagramBatch(8);
        var sentAt = _time.GetTimestamp();
        _pings[endPoint] = (sentAt, host, port);
        _pingBatch.Count = 1;
        _pingBatch.Addresses[0] = PeerAddress.Of(endPoint);
        _pingBatch.Lengths[0] = Handshake.WriteWithBody(_pingBatch.Buffer(0), PacketKind.Unconnected, BitConverter.GetBytes(sentAt));
        _pinger.Send(_pingBatch);
    }

    private void ReceivePings()
    {
        while (_pinger is not null && _pinger.Receive(_pingBatch!) > 0)
        {
            for (var i = 0; i < _pingBatch!.Count; i++)
            {
                var from = PeerAddress.ToEndPoint(_pingBatch.Addresses[i]);
                if (_pings.Remove(from, out var ping))
                {
                    PingAnswered?.Invoke(ping.Host, ping.Port, (int)Math.Min(int.MaxValue, _time.GetElapsedTime(ping.SentAt).TotalMilliseconds));
                }
            }
        }
    }

    public void Dispose()
    {
        Retire();
        _pinger?.Dispose();
        _pingBatch?.Dispose();
        _pinger = null;
        _pingBatch = null;
    }

    // Not made yet: the server's welcome says so.
    void IConnectionEvents.OnConnected(ClientConnection connection) { }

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

    void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> bytes)
    {
        if (connection != _connection || _draining)
        {
            return;
        }

        if (!MessageValidator.TryDecode(bytes, MessageLimits.Client, out var message, out var error))
        {
            Dropped?.Invoke($"Dropped a malformed {message?.GetType().Name ?? "packet"} from the {Kind} ({bytes.Length} bytes): {error}");
            return;
        }

        if (message is Welcome)
        {
            _welcomed = true;
            Connected?.Invoke();
            return;
        }

        Received?.Invoke(message!);
    }

    // A new socket for the connection; the old one, and any connection on it, is let go.
    private void Open(IPEndPoint target, byte[] hello)
    {
        Retire();
        _welcomed = false;
        _closed = null;
        _connection = new ClientConnection(target, hello, _disconnectTimeoutMs, this, _time);
    }

    private void Retire()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private static bool IsUsable(string host, int port) => !string.IsNullOrWhiteSpace(host) && port is > 0 and <= 65535;

    // Name lookups can take seconds; they run off the frame thread, and the poll that finds one done goes on.
    private static async Task<IPAddress?> ResolveAsync(string host)
    {
        try
        {
            return (await Dns.GetHostAddressesAsync(host).ConfigureAwait(false)).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    // The transport speaks IPv4 only: a region at an address of another kind goes unanswered, as an unreachable one does.
    private static Task<IPAddress?> Address(string host) =>
        IPAddress.TryParse(host, out var address)
            ? Task.FromResult(address.AddressFamily == AddressFamily.InterNetwork ? address : null)
            : ResolveAsync(host);

    private void FinishLookups()
    {
        if (_cancelledLookup)
        {
            _cancelledLookup = false;
            Disconnected?.Invoke(DisconnectCause.DisconnectByClientLogic, "");
        }

        if (_lookup is { Address.IsCompleted: true } lookup)
        {
            _lookup = null;
            if (lookup.Address.Result is { } address)
            {
                Open(new IPEndPoint(address, lookup.Port), lookup.Hello);
            }
            else
            {
                Disconnected?.Invoke(DisconnectCause.DnsExceptionOnConnect, $"the host name {lookup.Host} does not resolve");
            }
        }

        for (var i = _pingLookups.Count - 1; i >= 0; i--)
        {
            var (address, host, port) = _pingLookups[i];
            if (address.IsCompleted)
            {
                _pingLookups.RemoveAt(i);
                if (address.Result is { } resolved)
                {
                    Ping(new IPEndPoint(resolved, port), host, port);
                }
            }
        }
    }

    private sealed record Lookup(Task<IPAddress?> Address, string Host, int Port, byte[] Hello);
}

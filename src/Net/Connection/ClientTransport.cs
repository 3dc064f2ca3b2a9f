using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Net.Connection;

/// <summary>
/// The client's one UDP connection at a time, each on a socket of its own, so no server keeps state of an earlier
/// connection from the same address. A connection counts as made only once the server has welcomed it, since
/// anything sent before the server has registered it makes the library drop it. Events are raised only from
/// <see cref="Poll"/>, on the thread that polls; events of a connection that was already replaced are dropped.
/// </summary>
internal sealed class ClientTransport : IClientTransport, ILiteNetEventListener
{
    private readonly int _disconnectTimeoutMs;
    private readonly TimeProvider _time;
    private readonly Dictionary<IPEndPoint, long> _pings = [];
    private readonly List<LiteNetManager> _retired = [];
    private LiteNetManager? _manager;
    private LiteNetPeer? _peer;
    private bool _welcomed;
    private Lookup? _lookup;
    private bool _cancelledLookup;
    private readonly List<(Task<IPAddress?> Address, int Port)> _pingLookups = [];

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

    /// <summary>A region's answer to a ping: its address and the round trip in milliseconds.</summary>
    public event Action<IPEndPoint, int>? PingAnswered;

    public ServerKind Kind { get; private set; }

    public bool IsConnected => _welcomed && _peer?.ConnectionState == ConnectionState.Connected;

    /// <summary>A connection exists or is being made, so a disconnection event will come.</summary>
    public bool HasPeer => _peer is not null || _lookup is not null;

    public int RoundTripTime => _peer?.RoundTripTime ?? 0;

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

    /// <summary>Sequenced messages go unreliable; only reliable packets may be split, so one too big for a packet goes reliable.</summary>
    public void Send(Message message, Delivery delivery)
    {
        if (!IsConnected)
        {
            return;
        }

        var encoded = Wire.Serialize(message);
        var method = delivery == Delivery.Sequenced && encoded.Length <= _peer!.GetMaxSinglePacketSize(DeliveryMethod.Sequenced)
            ? DeliveryMethod.Sequenced
            : DeliveryMethod.ReliableOrdered;
        _peer!.Send(encoded, method);
    }

    /// <summary>Closes the connection; its disconnection event follows from a later poll.</summary>
    public void Disconnect()
    {
        if (_lookup is not null)
        {
            _lookup = null;
            _cancelledLookup = true;
        }
        else if (_peer is not null)
        {
            _manager!.DisconnectPeer(_peer);
        }
    }

    public void Poll()
    {
        // Sockets are closed here, outside the callbacks of the poll that replaced them, and off this thread,
        // since closing waits for the library's threads to end.
        foreach (var retired in _retired)
        {
            ThreadPool.QueueUserWorkItem(static manager => manager.Stop(), retired, preferLocal: false);
        }

        _retired.Clear();
        FinishLookups();
        _manager?.PollEvents();
    }

    /// <summary>Sends what has been queued now, rather than at the library's next update.</summary>
    public void Flush() => _manager?.TriggerUpdate();

    /// <summary>
    /// Before closing: sends what is queued and waits, at most <paramref name="limit"/>, until the server has
    /// acknowledged every reliable message, then says goodbye; a last request (a leave) then reaches the server.
    /// </summary>
    public void Drain(TimeSpan limit)
    {
        if (_peer is not { } peer || _manager is not { } manager)
        {
            return;
        }

        var start = _time.GetTimestamp();
        using var wake = new ManualResetEventSlim(false);
        while (peer.GetPacketsCountInReliableQueue(ordered: true) > 0 && _time.GetElapsedTime(start) < limit)
        {
            manager.TriggerUpdate();
            wake.Wait(2);
        }

        manager.DisconnectPeer(peer);
        manager.TriggerUpdate();
    }

    public void SendPing(string host, int port)
    {
        if (IsUsable(host, port))
        {
            _pingLookups.Add((Address(host), port));
        }
    }

    private void Ping(IPEndPoint endPoint)
    {
        _manager ??= StartManager();
        var sentAt = _time.GetTimestamp();
        _pings[endPoint] = sentAt;
        _manager.SendUnconnectedMessage(BitConverter.GetBytes(sentAt), endPoint);
    }

    public void Dispose()
    {
        _peer = null;
        foreach (var manager in _retired.Append(_manager))
        {
            manager?.Stop();
        }

        _retired.Clear();
        _manager = null;
    }

    // Not made yet: the server's welcome says so.
    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer)
        {
            return;
        }

        _peer = null;
        _welcomed = false;
        var message = info.Reason is DisconnectReason.DisconnectPeerCalled ? "" : $"the connection ended ({info.Reason})";
        var cause = info.Reason switch
        {
            DisconnectReason.Timeout => DisconnectCause.ServerTimeout,
            DisconnectReason.ConnectionFailed => DisconnectCause.ExceptionOnConnect,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClientLogic,
            _ => DisconnectCause.DisconnectByServerReasonUnknown,
        };
        if (info.AdditionalData is { AvailableBytes: > 0 } data && DisconnectNotice.TryDecode(data.GetRemainingBytesSpan(), out var sent, out var text))
        {
            cause = sent;
            message = text;
        }

        Disconnected?.Invoke(cause, message);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (peer != _peer)
        {
            return;
        }

        var length = reader.AvailableBytes;
        if (!MessageValidator.TryDecode(reader.GetRemainingBytesMemory(), MessageLimits.Client, out var message, out var error))
        {
            Dropped?.Invoke($"Dropped a malformed {message?.GetType().Name ?? "packet"} from the {Kind} ({length} bytes): {error}");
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

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (_pings.Remove(remoteEndPoint, out var sentAt))
        {
            PingAnswered?.Invoke(remoteEndPoint, (int)Math.Min(int.MaxValue, _time.GetElapsedTime(sentAt).TotalMilliseconds));
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Dropped?.Invoke($"Socket error {socketError} with {endPoint}.");

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    // A new socket for the connection; the old one, and any connection on it, is let go.
    private void Open(IPEndPoint target, byte[] hello)
    {
        if (_manager is not null)
        {
            _retired.Add(_manager);
        }

        _welcomed = false;
        _manager = StartManager();
        _peer = _manager.Connect(target, hello);
    }

    private LiteNetManager StartManager()
    {
        var manager = new LiteNetManager(this)
        {
            AutoRecycle = true,
            DisconnectTimeout = _disconnectTimeoutMs,
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
        };
        if (!manager.Start())
        {
            throw new InvalidOperationException("The client could not open a UDP socket.");
        }

        return manager;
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

    private static Task<IPAddress?> Address(string host) =>
        IPAddress.TryParse(host, out var address) ? Task.FromResult<IPAddress?>(address) : ResolveAsync(host);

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
            var (address, port) = _pingLookups[i];
            if (address.IsCompleted)
            {
                _pingLookups.RemoveAt(i);
                if (address.Result is { } resolved)
                {
                    Ping(new IPEndPoint(resolved, port));
                }
            }
        }
    }

    private sealed record Lookup(Task<IPAddress?> Address, string Host, int Port, byte[] Hello);
}

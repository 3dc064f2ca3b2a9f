using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;
using Splashmoor.Protocol.Validation;
using Splashmoor.Server.Limits;
using Splashmoor.Server.Validation;

namespace Splashmoor.Server.Transport;

/// <summary>
/// One listening UDP socket of a role, served by one thread: admits a connection only with a valid hello of the
/// right application id, bounds what a client may send, validates each decoded request and hands it to the role.
/// What the requests produce goes out at the end of the round, merged into one datagram per client where it fits.
/// Nothing a client sends can throw out of here: a fault while handling a peer's message ends that peer's connection only.
/// </summary>
internal sealed partial class ServerEndpoint : IDisposable
{
    private const int MaxHelloBytes = 1024;

    /// <summary>Datagrams taken in one round before what they produced is sent.</summary>
    private const int RoundBudget = 256;

    private static readonly byte[] WelcomeMessage = Wire.Serialize(new Welcome());

    private readonly IServerRole _role;
    private readonly ServerSettings _settings;
    private readonly ServerClock _clock;
    private readonly ILogger _logger;
    private readonly string _name;
    private readonly MessageLimits _limits;
    private readonly ConnectionGate _gate;
    private readonly RefusalLog _refusals;
    private readonly Dictionary<long, Session> _sessions = [];
    private readonly List<Session> _dirty = [];
    private readonly List<(Session Session, DisconnectCause Cause)> _closed = [];
    private readonly List<Session> _expired = [];
    private DatagramSocket? _socket;
    private DatagramBatch? _received;
    private BatchSender? _sender;
    private int _nextId;

    public ServerEndpoint(string name, IServerRole role, ServerSettings settings, ServerClock clock, ILogger logger, ConnectionGate gate, RefusalLog refusals)
    {
        _name = name;
        _role = role;
        _settings = settings;
        _clock = clock;
        _logger = logger;
        _gate = gate;
        _refusals = refusals;
        _limits = ServerMessageLimits.From(settings);
    }

    public int Port => _socket?.LocalPort ?? 0;

    /// <summary>
    /// A joiner is sent a room's properties and its buffered calls at once, which may be far more than one message; a
    /// client past that and a few messages more, unacknowledged, is not listening.
    /// </summary>
    private long MaxBackloggedBytes => (long)_settings.MaxRoomCacheBytes + _settings.MaxRoomPropertyBytes + 4L * _settings.MaxMessageBytes;

    public int ConnectedCount => _sessions.Count;

    internal DatagramSocket Socket => _socket ?? throw new InvalidOperationException($"The {_name} is not listening.");

    public void Start(int port)
    {
        try
        {
            _socket = DatagramSocket.Bind(IPAddress.Parse(_settings.BindAddress), port);
        }
        catch (SocketException e)
        {
            throw new ServerStartException($"The {_name} could not listen on {_settings.BindAddress}:{port}: the port is taken or the address is not this machine's.", e);
        }

        _received = new DatagramBatch(64);
        _sender = new BatchSender(_socket, 64);
    }

    /// <summary>Takes in and handles what arrived, up to a round's budget; true when more may wait.</summary>
    public bool Receive(out int taken)
    {
        taken = 0;
        while (taken < RoundBudget && _socket!.Receive(_received!) > 0)
        {
            var now = _clock.NowMs;
            for (var i = 0; i < _received!.Count; i++)
            {
                DispatchGuarded(_received.Addresses[i], _received.Datagram(i), now);
            }

            taken += _received.Count;
        }

        RaiseClosed();
        return taken >= RoundBudget;
    }

    /// <summary>A few times a second or more: ends silent connections and lets resends and held acknowledgements go.</summary>
    public void Tick(long nowMs)
    {
        foreach (var session in _sessions.Values)
        {
            if (nowMs - session.LastHeardMs >= _settings.DisconnectTimeoutMs)
            {
                _expired.Add(session);
            }
            else if (session.Link.IsDue(nowMs))
            {
                MarkDirty(session);
            }
        }

        foreach (var session in _expired)
        {
            Close(session, DisconnectCause.ClientTimeout);
        }

        _expired.Clear();
        RaiseClosed();
    }

    /// <summary>Sends what this round produced: each client's data merged into as few datagrams as fit, in batches.</summary>
    public void Flush()
    {
        var now = _clock.NowMs;
        foreach (var session in _dirty)
        {
            session.IsDirty = false;
            if (session.IsConnected)
            {
                _sender!.To = session.Address;
                session.Link.Flush(now, _sender);
            }
        }

        _dirty.Clear();
        _sender!.Send();
    }

    public void Dispose()
    {
        if (_socket is null)
        {
            return;
        }

        foreach (var session in _sessions.Values.ToList())
        {
            _sender!.Write(session.Address, PacketKind.Disconnect, session.Token, DisconnectNotice.Encode(DisconnectCause.DisconnectByServerLogic, "The server stopped."));
            session.MarkDisconnected();
            session.Link.Dispose();
        }

        _sessions.Clear();
        _sender!.Send();
        _sender.Dispose();
        _received!.Dispose();
        _socket.Dispose();
        _socket = null;
    }

    internal void MarkDirty(Session session)
    {
        if (!session.IsDirty)
        {
            session.IsDirty = true;
            _dirty.Add(session);
        }
    }

    /// <summary>Sends what is queued for the session, then the notice; the role hears of it once the round's work is done.</summary>
    internal void Disconnect(Session session, ReadOnlySpan<byte> notice, DisconnectCause cause)
    {
        if (!session.IsConnected)
        {
            return;
        }

        _sender!.To = session.Address;
        session.Link.Flush(_clock.NowMs, _sender);
        _sender!.Write(session.Address, PacketKind.Disconnect, session.Token, notice);
        _sender.Send();
        Close(session, cause);
    }

    private void Close(Session session, DisconnectCause cause)
    {
        session.MarkDisconnected();
        _sessions.Remove(session.Address);
        _refusals.Forget((_name, session.Id));
        _closed.Add((session, cause));
    }

    private void RaiseClosed()
    {
        for (var i = 0; i < _closed.Count; i++)
        {
            var (session, cause) = _closed[i];
            Guard(session, "disconnection", () => _role.OnDisconnected(session, cause));
            session.Link.Dispose();
        }

        _closed.Clear();
    }

#pragma warning disable CA1031 // whatever one datagram holds, it ends at most its sender's connection, not the batch
    private void DispatchGuarded(long address, ReadOnlySpan<byte> datagram, long now)
    {
        try
        {
            Dispatch(address, datagram, now);
        }
        catch (Exception e)
        {
            // Throttled as refusals are, so that a datagram that trips a fault cannot flood the log.
            if (_refusals.ShouldLog((_name, address), now))
            {
                LogDatagramFault(e, _name, PeerAddress.ToEndPoint(address));
            }

            if (_sessions.TryGetValue(address, out var session))
            {
                session.Disconnect(DisconnectCause.DisconnectByServerLogic, "Internal server error.");
            }
        }
    }
#pragma warning restore CA1031

    private void Dispatch(long address, ReadOnlySpan<byte> datagram, long now)
    {
        if (datagram.IsEmpty)
        {
            return;
        }

        _sessions.TryGetValue(address, out var session);
        var kind = (PacketKind)datagram[0];
        if (kind == PacketKind.Connect)
        {
            OnConnect(session, address, datagram);
            return;
        }

        if (kind == PacketKind.Unconnected)
        {
            // A region ping: the same bytes back, so the client can time the round trip.
            if (datagram.Length is > 1 and <= 17)
            {
                _sender!.Write(address, datagram);
            }

            return;
        }

        // The rest belongs to a connection: one who only knows a client's address cannot speak for it.
        if (!Handshake.TryReadToken(datagram, out var token, out var body) || (session is not null && token != session.Token))
        {
            return;
        }

        switch (kind)
        {
            case PacketKind.Data when session is not null:
                session.LastHeardMs = now;
                if (!session.Link.Receive(body, now, session))
                {
                    session.Disconnect(DisconnectCause.DisconnectByServerLogic, "The packet is malformed.");
                }

                if (session.Link.HasPending)
                {
                    MarkDirty(session);
                }

                break;
            case PacketKind.Data or PacketKind.Ping when session is null:
                // A client that the server has forgotten (it restarted, or timed the client out) learns so at once.
                _sender!.Write(address, PacketKind.Disconnect, token, DisconnectNotice.Encode(DisconnectCause.DisconnectByServerLogic, "Not connected."));
                break;
            case PacketKind.Ping when body.Length == 8:
                session!.LastHeardMs = now;
                _sender!.Write(address, PacketKind.Pong, token, body);
                break;
            case PacketKind.Disconnect when session is not null:
                Close(session, DisconnectCause.DisconnectByClientLogic);
                break;
        }
    }

    private void OnConnect(Session? known, long address, ReadOnlySpan<byte> datagram)
    {
        if (!Handshake.TryReadConnect(datagram, out var token, out var helloBytes))
        {
            return;
        }

#pragma warning disable CA1031 // whatever a connection request holds, it is refused and the server goes on
        try
        {
            Admit(known, address, token, helloBytes);
        }
        catch (Exception e)
        {
            LogConnectFault(e, _name, PeerAddress.ToEndPoint(address));
            _sender!.Write(address, PacketKind.Reject, token, DisconnectNotice.Encode(DisconnectCause.DisconnectByServerLogic, "The connection request could not be handled."));
        }
#pragma warning restore CA1031
    }

    private void Admit(Session? known, long address, uint token, ReadOnlySpan<byte> helloBytes)
    {
        if (known is not null)
        {
            if (known.Token == token)
            {
                // The accept was lost; the client asks again.
                _sender!.Write(address, PacketKind.Accept, token, default);
                return;
            }

            // The same address with a new attempt: the client started over, and its earlier connection is gone.
            Close(known, DisconnectCause.DisconnectByClientLogic);
        }

        var ip = PeerAddress.ToEndPoint(address).Address;
        if (!_gate.TryAdmit(ip, _clock.NowMs))
        {
            LogRefusedConnection(ip, "too many connection attempts");
            _sender!.Write(address, PacketKind.Reject, token, DisconnectNotice.Encode(DisconnectCause.DisconnectByServerLogic, "Too many connection attempts; try again later."));
            return;
        }

        Message? message = null;
        var error = "The connection request is too long.";
        var valid = helloBytes.Length <= MaxHelloBytes && MessageValidator.TryDecode(helloBytes, _limits, out message, out error);
        if (!valid || message is not Hello hello)
        {
            LogRefusedConnection(ip, valid ? "the first message is no hello" : error);
            _sender!.Write(address, PacketKind.Reject, token, DisconnectNotice.Encode(DisconnectCause.DisconnectByServerLogic, "The connection request is malformed."));
            return;
        }

        if (!string.Equals(hello.AppId, _settings.AppId, StringComparison.Ordinal))
        {
            LogRefusedAppId(_name, address);
            _sender!.Write(address, PacketKind.Reject, token, DisconnectNotice.Encode(DisconnectCause.InvalidAuthentication, "Invalid application id."));
            return;
        }

        var session = new Session(this, ++_nextId, address, token, hello.GameVersion, _settings.MaxMessageBytes, MaxBackloggedBytes)
        {
            LastHeardMs = _clock.NowMs,
        };
        _sessions.Add(address, session);
        _sender!.Write(address, PacketKind.Accept, token, default);

        // The client speaks only after this, so nothing it sends can come before the server knows it.
        session.Send(WelcomeMessage);
        Guard(session, "connection", () => _role.OnConnected(session));
    }

    internal void OnMessage(Session session, ReadOnlySpan<byte> bytes)
    {
        if (!session.IsConnected)
        {
            return;
        }

        if (!session.IsServerLink && !session.TryCountOperation(_clock.NowMs, _settings.MaxOperationsPerSecond))
        {
            LogOperationLimit(_name, session.Id);
            _gate.Ban(PeerAddress.ToEndPoint(session.Address).Address, _clock.NowMs);
            session.Disconnect(DisconnectCause.DisconnectByOperationLimit, "Too many operations per second.");
            return;
        }

        // A message over the limit reaches here empty: the link stopped keeping it at the limit.
        if (bytes.IsEmpty || bytes.Length > _settings.MaxMessageBytes)
        {
            Refuse(session, null, "The message is too large.");
            return;
        }

#pragma warning disable CA1031 // a fault in one request ends that peer's connection, not the server
        try
        {
            if (_role.TryRelay(session, bytes))
            {
                return;
            }
        }
        catch (Exception e)
        {
            Fault(session, "a relayed message", e);
            return;
        }
#pragma warning restore CA1031

        Decode(session, bytes);
    }

    /// <summary>
    /// The full way, apart from the relay's: its handler's closure is made only here, since one capturing a parameter
    /// is allocated on entry to its method, fast way or not.
    /// </summary>
    private void Decode(Session session, ReadOnlySpan<byte> bytes)
    {
        if (!MessageValidator.TryDecode(bytes, _limits, out var message, out var error))
        {
            Refuse(session, message, error);
            return;
        }

        if (message is TimeRequest time)
        {
            session.Send(new TimeResponse { ClientTime = time.ClientTime, ServerTime = _clock.NowMs });
            return;
        }

        Guard(session, message!.GetType().Name, () => _role.OnMessage(session, message));
    }

    /// <summary>Nothing changes for a refused message; the answer comes in the form its sender waits for.</summary>
    private void Refuse(Session session, Message? message, string error)
    {
        if (_refusals.ShouldLog((_name, session.Id), _clock.NowMs))
        {
            LogRefusedMessage(_name, session.Id, message?.GetType().Name ?? "undecodable", error);
        }

        session.Send(message is null
            ? new OperationResponse { ReturnCode = ReturnCode.InvalidRequest, Message = error }
            : Refusal.For(message, ReturnCode.InvalidRequest, error));
    }

#pragma warning disable CA1031 // a fault in one request ends that peer's connection, not the server
    private void Guard(Session session, string kind, Action handle)
    {
        try
        {
            handle();
        }
        catch (Exception e)
        {
            Fault(session, kind, e);
        }
    }
#pragma warning restore CA1031

    private void Fault(Session session, string kind, Exception exception)
    {
        LogFault(exception, _name, session.Id, kind);
        session.Send(new OperationResponse { ReturnCode = ReturnCode.InternalError, Message = "Internal server error." });
        session.Disconnect(DisconnectCause.DisconnectByServerLogic, "Internal server error.");
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Role}: refused a connection from {EndPoint} with a wrong application id")]
    private partial void LogRefusedAppId(string role, IPEndPoint endPoint);

    private void LogRefusedAppId(string role, long address)
    {
        if (_logger.IsEnabled(LogLevel.Information))
        {
            var endPoint = PeerAddress.ToEndPoint(address);
            LogRefusedAppId(role, endPoint);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Role}: session {Session} went over the operation limit")]
    private partial void LogOperationLimit(string role, int session);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Role}: handling {Kind} of session {Session} failed; the session is closed")]
    private partial void LogFault(Exception exception, string role, int session, string kind);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Role}: a datagram from {EndPoint} failed; its sender's connection is closed")]
    private partial void LogDatagramFault(Exception exception, string role, IPEndPoint endPoint);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Role}: a connection request from {EndPoint} failed")]
    private partial void LogConnectFault(Exception exception, string role, IPEndPoint endPoint);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Role}: refused {Kind} of session {Session}: {Error}")]
    private partial void LogRefusedMessage(string role, int session, string kind, string error);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Role}: refused a connection from {Address}: {Reason}")]
    private partial void LogRefusedConnectionCore(string role, IPAddress address, string reason);

    private void LogRefusedConnection(IPAddress address, string reason)
    {
        if (_refusals.ShouldLog(address, _clock.NowMs))
        {
            LogRefusedConnectionCore(_name, address, reason);
        }
    }
}

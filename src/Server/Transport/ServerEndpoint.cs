using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Validation;
using Splashmoor.Server.Limits;
using Splashmoor.Server.Validation;

namespace Splashmoor.Server.Transport;

/// <summary>
/// One listening UDP socket of a role. Admits a connection only with a valid hello of the right application id,
/// bounds what a client may send, validates each decoded request and hands it to the role. Nothing a client sends
/// can throw out of here: a fault while handling a peer's message ends that peer's connection only.
/// </summary>
internal sealed partial class ServerEndpoint : ILiteNetEventListener, IDisposable
{
    private static readonly byte[] WelcomeMessage = Wire.Serialize(new Welcome());

    private readonly LiteNetManager _manager;
    private readonly IServerRole _role;
    private readonly ServerSettings _settings;
    private readonly ServerClock _clock;
    private readonly ILogger _logger;
    private readonly string _name;
    private readonly MessageLimits _limits;
    private readonly ConnectionGate _gate;
    private readonly RefusalLog _refusals;
    private bool _received;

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
        _manager = new LiteNetManager(this)
        {
            AutoRecycle = true,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
            // A message longer than the limit is refused from its first fragment, before the rest takes memory.
            MaxFragmentsCount = FragmentLimit.For(settings.MaxMessageBytes),
        };
    }

    public int Port => _manager.LocalPort;

    public int ConnectedCount => _manager.ConnectedPeersCount;

    public void Start(int port)
    {
        if (!_manager.Start(IPAddress.Parse(_settings.BindAddress), IPAddress.IPv6Any, port))
        {
            throw new ServerStartException($"The {_name} could not listen on {_settings.BindAddress}:{port}: the port is taken or the address is not this machine's.");
        }
    }

    /// <summary>Handles what arrived and sends what that produced now, rather than at the library's next update.</summary>
    public void Poll()
    {
        _manager.PollEvents();
        if (_received)
        {
            _received = false;
            _manager.TriggerUpdate();
        }
    }

    public void Dispose() => _manager.Stop(sendDisconnectMessages: true);

#pragma warning disable CA1031 // whatever a connection request holds, it is refused and the server goes on
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        try
        {
            Admit(request);
        }
        catch (Exception e)
        {
            LogConnectFault(e, _name, request.RemoteEndPoint);
            request.Reject(DisconnectNotice.Encode(DisconnectCause.DisconnectByServerLogic, "The connection request could not be handled."));
        }
    }
#pragma warning restore CA1031

    private void Admit(LiteConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (!_gate.TryAdmit(address, _clock.NowMs))
        {
            LogRefusedConnection(address, "too many connection attempts");
            request.Reject(DisconnectNotice.Encode(DisconnectCause.DisconnectByServerLogic, "Too many connection attempts; try again later."));
            return;
        }

        Message? message = null;
        var error = "The connection request is too long.";
        var valid = request.Data.AvailableBytes <= 1024 && MessageValidator.TryDecode(request.Data.GetRemainingBytesMemory(), _limits, out message, out error);
        if (!valid || message is not Hello hello)
        {
            LogRefusedConnection(address, valid ? "the first message is no hello" : error);
            request.Reject(DisconnectNotice.Encode(DisconnectCause.DisconnectByServerLogic, "The connection request is malformed."));
            return;
        }

        if (!string.Equals(hello.AppId, _settings.AppId, StringComparison.Ordinal))
        {
            LogRefusedAppId(_name, request.RemoteEndPoint);
            request.Reject(DisconnectNotice.Encode(DisconnectCause.InvalidAuthentication, "Invalid application id."));
            return;
        }

        var peer = request.Accept();
        peer.Tag = new Session(_manager, peer, hello.GameVersion);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (peer.Tag is Session session)
        {
            // Only now does the library find this peer by its address; the client waits for this to speak.
            session.Send(WelcomeMessage);
            Guard(session, "connection", () => _role.OnConnected(session));
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer.Tag is not Session session)
        {
            return;
        }

        session.MarkDisconnected();
        _refusals.Forget((_name, session.Id));
        var cause = disconnectInfo.Reason switch
        {
            DisconnectReason.Timeout => DisconnectCause.ClientTimeout,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByClientLogic,
            _ => DisconnectCause.DisconnectByServerLogic,
        };
        Guard(session, "disconnection", () => _role.OnDisconnected(session, cause));
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not Session { IsConnected: true } session)
        {
            return;
        }

        _received = true;
        if (!session.IsServerLink && !session.TryCountOperation(_clock.NowMs, _settings.MaxOperationsPerSecond))
        {
            LogOperationLimit(_name, session.Id);
            _gate.Ban(peer.Address, _clock.NowMs);
            session.Disconnect(DisconnectCause.DisconnectByOperationLimit, "Too many operations per second.");
            return;
        }

        if (reader.AvailableBytes > _settings.MaxMessageBytes)
        {
            Refuse(session, null, "The message is too large.");
            return;
        }

        if (!MessageValidator.TryDecode(reader.GetRemainingBytesMemory(), _limits, out var message, out var error))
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

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => LogSocketError(_name, endPoint, socketError);

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        // A region ping: answer with the same bytes so the client can time the round trip.
        if (messageType == UnconnectedMessageType.BasicMessage && reader.AvailableBytes is > 0 and <= 16)
        {
            _manager.SendUnconnectedMessage(reader.GetRemainingBytes(), remoteEndPoint);
        }
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

#pragma warning disable CA1031 // a fault in one request ends that peer's connection, not the server
    private void Guard(Session session, string kind, Action handle)
    {
        try
        {
            handle();
        }
        catch (Exception e)
        {
            LogFault(e, _name, session.Id, kind);
            session.Send(new OperationResponse { ReturnCode = ReturnCode.InternalError, Message = "Internal server error." });
            session.Disconnect(DisconnectCause.DisconnectByServerLogic, "Internal server error.");
        }
    }
#pragma warning restore CA1031

    [LoggerMessage(Level = LogLevel.Information, Message = "{Role}: refused a connection from {EndPoint} with a wrong application id")]
    private partial void LogRefusedAppId(string role, IPEndPoint endPoint);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Role}: session {Session} went over the operation limit")]
    private partial void LogOperationLimit(string role, int session);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Role}: socket error {Error} with {EndPoint}")]
    private partial void LogSocketError(string role, IPEndPoint endPoint, SocketError error);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Role}: handling {Kind} of session {Session} failed; the session is closed")]
    private partial void LogFault(Exception exception, string role, int session, string kind);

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

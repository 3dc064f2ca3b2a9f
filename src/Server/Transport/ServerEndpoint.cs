using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Transport;

/// <summary>
/// One listening UDP socket of a role. Admits a connection only with the right application id, bounds what a
/// client may send, and hands each decoded request to the role. Nothing a client sends can throw out of here.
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
    private bool _received;

    public ServerEndpoint(string name, IServerRole role, ServerSettings settings, ServerClock clock, ILogger logger)
    {
        _name = name;
        _role = role;
        _settings = settings;
        _clock = clock;
        _logger = logger;
        _manager = new LiteNetManager(this)
        {
            AutoRecycle = true,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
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

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        Hello? hello = null;
        if (request.Data.AvailableBytes <= 1024 && Wire.TryDeserialize(request.Data.GetRemainingBytesMemory(), out var message))
        {
            hello = message as Hello;
        }

        if (hello is null)
        {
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
        peer.Tag = new Session(_manager, peer, hello.GameVersion.Length <= _settings.MaxNameLength ? hello.GameVersion : "");
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (peer.Tag is Session session)
        {
            // Only now does the library find this peer by its address; the client waits for this to speak.
            session.Send(WelcomeMessage);
            Guard(session, () => _role.OnConnected(session));
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer.Tag is not Session session)
        {
            return;
        }

        session.MarkDisconnected();
        var cause = disconnectInfo.Reason switch
        {
            DisconnectReason.Timeout => DisconnectCause.ClientTimeout,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByClientLogic,
            _ => DisconnectCause.DisconnectByServerLogic,
        };
        Guard(session, () => _role.OnDisconnected(session, cause));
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
            session.Disconnect(DisconnectCause.DisconnectByOperationLimit, "Too many operations per second.");
            return;
        }

        if (reader.AvailableBytes > _settings.MaxMessageBytes || !Wire.TryDeserialize(reader.GetRemainingBytesMemory(), out var message) || message is null)
        {
            session.Send(new OperationResponse { ReturnCode = ReturnCode.InvalidRequest, Message = "The message is malformed or too large." });
            return;
        }

        if (message is TimeRequest time)
        {
            session.Send(new TimeResponse { ClientTime = time.ClientTime, ServerTime = _clock.NowMs });
            return;
        }

        Guard(session, () => _role.OnMessage(session, message));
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

#pragma warning disable CA1031 // a fault in one request must not take the server down; the client gets an error
    private void Guard(Session session, Action handle)
    {
        try
        {
            handle();
        }
        catch (Exception e)
        {
            LogFault(e, _name, session.Id);
            session.Send(new OperationResponse { ReturnCode = ReturnCode.InternalError, Message = "Internal server error." });
        }
    }
#pragma warning restore CA1031

    [LoggerMessage(Level = LogLevel.Information, Message = "{Role}: refused a connection from {EndPoint} with a wrong application id")]
    private partial void LogRefusedAppId(string role, IPEndPoint endPoint);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Role}: session {Session} went over the operation limit")]
    private partial void LogOperationLimit(string role, int session);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Role}: socket error {Error} with {EndPoint}")]
    private partial void LogSocketError(string role, IPEndPoint endPoint, SocketError error);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Role}: a request of session {Session} failed")]
    private partial void LogFault(Exception exception, string role, int session);
}

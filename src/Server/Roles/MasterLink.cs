using System.Net;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Validation;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.Transport;
using Splashmoor.Server.Validation;

namespace Splashmoor.Server.Roles;

/// <summary>
/// A game server's registration with the master of another process: it proves the shared secret, then sends every
/// change of its rooms. A lost link is made again, and the master is told every room anew.
/// </summary>
internal sealed partial class MasterLink : IRoomDirectory, IDisposable
{
    private const int RetryMs = 2000;

    private readonly IPEndPoint _master;
    private readonly ServerSettings _settings;
    private readonly TokenSigner _signer;
    private readonly ServerClock _clock;
    private readonly ILogger _logger;
    private readonly Dictionary<string, RoomListing> _rooms = new(StringComparer.Ordinal);
    private readonly LiteNetManager _manager;
    private LiteNetPeer? _peer;
    private bool _welcomed;
    private long _nextAttemptMs;

    public MasterLink(IPEndPoint master, ServerSettings settings, TokenSigner signer, ServerClock clock, ILogger logger)
    {
        _master = master;
        _settings = settings;
        _signer = signer;
        _clock = clock;
        _logger = logger;
        // The master speaks first, once it can find this connection; registering before that could lose the link.
        var listener = new EventBasedLiteNetListener();
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += (peer, reader, _) => OnReceive(peer, reader);
        listener.ConnectionRequestEvent += request => request.RejectForce();
        _manager = new LiteNetManager(listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = settings.DisconnectTimeoutMs };
        _manager.Start();
    }

    /// <summary>Set once the game server listens, since a port of 0 is only known then.</summary>
    public GameServerAddress? Address { get; set; }

    public bool IsRegistered { get; private set; }

    public void Publish(RoomListing listing)
    {
        _rooms[listing.Name] = listing;
        Send(new RoomListingUpdate { Listing = listing.ToData() });
    }

    public void Remove(string roomName)
    {
        _rooms.Remove(roomName);
        Send(new RoomListingUpdate { RemovedRoom = roomName });
    }

    /// <summary>On the server thread: delivers the link's events and connects again when it is down.</summary>
    public void Poll()
    {
        _manager.PollEvents();
        if (_peer is null && Address is not null && _clock.NowMs >= _nextAttemptMs)
        {
            _nextAttemptMs = _clock.NowMs + RetryMs;
            _peer = _manager.Connect(_master, Wire.Serialize(new Hello { AppId = _settings.AppId }));
        }
    }

    public void Dispose() => _manager.Stop();

    private void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer != _peer)
        {
            return;
        }

        _peer = null;
        if (IsRegistered)
        {
            LogLost(disconnectInfo.Reason);
        }
        else if (_welcomed)
        {
            // Else a wrong secret only shows as a link that never comes up.
            var reason = disconnectInfo.AdditionalData is { AvailableBytes: > 0 } data && DisconnectNotice.TryDecode(data.GetRemainingBytesSpan(), out _, out var text)
                ? text
                : disconnectInfo.Reason.ToString();
            LogRefused(reason);
        }

        _welcomed = false;
        IsRegistered = false;
    }

    // The master answers a registration it takes with the same registration.
    private void OnReceive(LiteNetPeer peer, NetPacketReader reader)
    {
        if (peer != _peer || !MessageValidator.TryDecode(reader.GetRemainingBytesMemory(), ServerMessageLimits.From(_settings), out var message, out _))
        {
            return;
        }

        if (message is Welcome)
        {
            _welcomed = true;
            SendRegistration(peer);
        }
        else if (message is GameServerRegistration)
        {
            IsRegistered = true;
            LogRegistered(Address!.Id);
        }
    }

    private void SendRegistration(LiteNetPeer peer)
    {
        var address = Address!;
        Send(peer, new GameServerRegistration
        {
            Host = address.Host,
            Port = address.Port,
            Proof = _signer.Sign(new ServerProof { GameServer = address.Id, ExpiresAtMs = ServerClock.UnixNowMs + _settings.JoinTokenLifetimeMs }),
        });
        foreach (var listing in _rooms.Values)
        {
            Send(peer, new RoomListingUpdate { Listing = listing.ToData() });
        }
    }

    private void Send(Message message)
    {
        if (_welcomed && _peer is { ConnectionState: ConnectionState.Connected } peer)
        {
            Send(peer, message);
        }
    }

    private static void Send(LiteNetPeer peer, Message message) => peer.Send(Wire.Serialize(message), DeliveryMethod.ReliableOrdered);

    [LoggerMessage(Level = LogLevel.Information, Message = "Game server {GameServer} registered with its master")]
    private partial void LogRegistered(string gameServer);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Game server's master refused its registration ({Reason}); trying again")]
    private partial void LogRefused(string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Game server lost its master ({Reason}); connecting again")]
    private partial void LogLost(DisconnectReason reason);
}

using System.Net;
using Microsoft.Extensions.Logging;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;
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
internal sealed partial class MasterLink : IRoomDirectory, IConnectionEvents, IDisposable
{
    private const int RetryMs = 2000;

    private readonly IPEndPoint _master;
    private readonly ServerSettings _settings;
    private readonly TokenSigner _signer;
    private readonly ServerClock _clock;
    private readonly ILogger _logger;
    private readonly MessageLimits _limits;
    private readonly Dictionary<string, RoomListing> _rooms = new(StringComparer.Ordinal);
    private ClientConnection? _connection;
    private bool _welcomed;
    private long _nextAttemptMs;

    public MasterLink(IPEndPoint master, ServerSettings settings, TokenSigner signer, ServerClock clock, ILogger logger)
    {
        _master = master;
        _settings = settings;
        _signer = signer;
        _clock = clock;
        _logger = logger;
        _limits = ServerMessageLimits.From(settings);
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
        _connection?.Poll();
        if (_connection is null && Address is not null && _clock.NowMs >= _nextAttemptMs)
        {
            _nextAttemptMs = _clock.NowMs + RetryMs;
            _connection = new ClientConnection(_master, Wire.Serialize(new Hello { AppId = _settings.AppId }), _settings.DisconnectTimeoutMs, this, ServerClock.Time);
        }
    }

    public void Dispose()
    {
        _connection?.Disconnect();
        _connection?.Dispose();
    }

    void IConnectionEvents.OnConnected(ClientConnection connection) { }

    void IConnectionEvents.OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice)
    {
        if (connection != _connection)
        {
            return;
        }

        _connection = null;
        connection.Dispose();
        if (IsRegistered && reason != CloseReason.LocalClosed)
        {
            LogLost(reason);
        }
        else if (_welcomed)
        {
            // Else a wrong secret only shows as a link that never comes up.
            LogRefused(DisconnectNotice.TryDecode(notice, out _, out var text) ? text : reason.ToString());
        }

        _welcomed = false;
        IsRegistered = false;
    }

    // The master speaks first, once it knows this connection; it answers a registration it takes with the same registration.
    void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> bytes)
    {
        if (connection != _connection || !MessageValidator.TryDecode(bytes, _limits, out var message, out _))
        {
            return;
        }

        if (message is Welcome)
        {
            _welcomed = true;
            SendRegistration(connection);
        }
        else if (message is GameServerRegistration)
        {
            IsRegistered = true;
            LogRegistered(Address!.Id);
        }
    }

    private void SendRegistration(ClientConnection connection)
    {
        var address = Address!;
        connection.Send(Wire.Serialize(new GameServerRegistration
        {
            Host = address.Host,
            Port = address.Port,
            Proof = _signer.Sign(new ServerProof { GameServer = address.Id, ExpiresAtMs = ServerClock.UnixNowMs + _settings.JoinTokenLifetimeMs }),
        }));
        foreach (var listing in _rooms.Values)
        {
            connection.Send(Wire.Serialize(new RoomListingUpdate { Listing = listing.ToData() }));
        }

        connection.Flush();
    }

    private void Send(Message message)
    {
        if (_welcomed && _connection is { IsConnected: true } connection)
        {
            connection.Send(Wire.Serialize(message));
            connection.Flush();
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Game server {GameServer} registered with its master")]
    private partial void LogRegistered(string gameServer);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Game server's master refused its registration ({Reason}); trying again")]
    private partial void LogRefused(string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Game server lost its master ({Reason}); connecting again")]
    private partial void LogLost(CloseReason reason);
}

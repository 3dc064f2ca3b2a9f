using Splashmoor.Net.Connection;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>Key of the stored preference that remembers the best region between runs.</summary>
    public const string BestRegionPreferenceKey = "Splashmoor.Net.BestRegion";

    private const int RegionPingTimeoutMs = 1000;

    private string? _ticket;
    private (string Host, int Port)? _masterAddress;
    private string? _regionWanted;
    private bool _bestRegion;
    private bool _announceConnected;
    private bool _rejoinAfterMaster;

    /// <summary>What each room's game server gave this client with its place, to prove a rejoin.</summary>
    private readonly Dictionary<string, string> _rejoinSecrets = new(StringComparer.Ordinal);
    private Action? _nextHop;
    private DisconnectCause? _clientCause;
    private GameServerRedirect? _redirect;
    private string? _lastRoomName;
    private long _pingDeadlineMs = -1;

    /// <summary>Connects with the settings: through the name server to the fixed or the best region, or straight to the master.</summary>
    public bool ConnectUsingSettings()
    {
        if (OfflineMode)
        {
            return ConnectOffline();
        }

        return Settings.UseNameServer
            ? ConnectToNameServer(Settings.FixedRegion, best: Settings.FixedRegion is null)
            : ConnectToMaster(Settings.MasterHost, Settings.MasterPort, AppId);
    }

    /// <summary>Connects straight to a master server, which authenticates the client itself.</summary>
    public bool ConnectToMaster(string address, int port, string appId)
    {
        if (OfflineMode)
        {
            return ConnectOffline();
        }

        if (!CanStartConnecting())
        {
            return false;
        }

        AppId = appId;
        _ticket = null;
        _masterAddress = (address, port);
        CloudRegion = null;
        return StartConnecting(ServerKind.Master, address, port, ClientState.ConnectingToMasterServer);
    }

    public bool ConnectToRegion(string region) =>
        !OfflineMode && !string.IsNullOrEmpty(region) && ConnectToNameServer(region, best: false);

    /// <summary>Connects to the region with the lowest ping, remembered in the stored preferences once measured.</summary>
    public bool ConnectToBestCloudServer() => OfflineMode ? ConnectOffline() : ConnectToNameServer(null, best: true);

    /// <summary>Forgets the remembered best region, so the next connection to the best region pings again.</summary>
    public void ClearBestRegion() => World.Preferences.DeleteKey(BestRegionPreferenceKey);

    /// <summary>Disconnects from whichever server, which also leaves any room.</summary>
    public void Disconnect()
    {
        if (OfflineMode)
        {
            DisconnectOffline();
            return;
        }

        if (State is ClientState.PeerCreated or ClientState.Disconnected)
        {
            return;
        }

        _nextHop = null;
        _rejoinAfterMaster = false;
        _clientCause = DisconnectCause.DisconnectByClientLogic;
        SetState(ClientState.Disconnecting);
        if (_transport.HasPeer)
        {
            _transport.Disconnect();
        }
        else
        {
            Finish(DisconnectCause.DisconnectByClientLogic, "");
        }
    }

    /// <summary>Connects again to the master this client was last on, with the authentication it had.</summary>
    public bool Reconnect()
    {
        if (OfflineMode || State != ClientState.Disconnected || _masterAddress is not { } master || _ticket is null)
        {
            return false;
        }

        return StartConnecting(ServerKind.Master, master.Host, master.Port, ClientState.ConnectingToMasterServer);
    }

    /// <summary>Connects again and takes back this client's place in the room it was last in.</summary>
    public bool ReconnectAndRejoin()
    {
        if (_lastRoomName is null || !Reconnect())
        {
            return false;
        }

        _rejoinAfterMaster = true;
        return true;
    }

    private bool CanStartConnecting() => State is ClientState.PeerCreated or ClientState.Disconnected;

    private bool ConnectToNameServer(string? region, bool best)
    {
        if (!CanStartConnecting())
        {
            return false;
        }

        _regionWanted = region;
        _bestRegion = best;
        _ticket = null;
        var port = UseAlternativeUdpPorts ? Settings.NameServerAlternativePort : Settings.NameServerPort;
        return StartConnecting(ServerKind.NameServer, Settings.NameServerHost, port, ClientState.ConnectingToNameServer);
    }

    private bool StartConnecting(ServerKind kind, string host, int port, ClientState state)
    {
        if (!_transport.Connect(kind, host, port, new Hello { AppId = AppId, GameVersion = GameVersion }, out _))
        {
            return false;
        }

        _announceConnected = true;
        SetState(state);
        return true;
    }

    // The next server of the way: leave the current one, then connect there once it has let go.
    private void Hop(ClientState leaving, ServerKind kind, string host, int port, ClientState connecting)
    {
        _outgoing.Clear();
        SetState(leaving);
        _nextHop = () =>
        {
            if (_transport.Connect(kind, host, port, new Hello { AppId = AppId, GameVersion = GameVersion }, out var failure))
            {
                SetState(connecting);
            }
            else
            {
                Finish(failure, "");
            }
        };
        _transport.Disconnect();
    }

    private void HopToMaster(ClientState leaving)
    {
        var (host, port) = _masterAddress!.Value;
        Hop(leaving, ServerKind.Master, host, port, ClientState.ConnectingToMasterServer);
    }

    private void OnTransportConnected()
    {
        _timeSynced = false;
        _nextTimeRequestMs = 0;
        RequestTimeWhenDue();
        var announce = _announceConnected;
        _announceConnected = false;
        switch (_transport.Kind)
        {
            case ServerKind.NameServer:
                SetState(ClientState.ConnectedToNameServer);
                RaiseConnected(announce);
                SendNow(AuthenticateRequest(withTicket: false));
                SetState(ClientState.Authenticating);
                break;
            case ServerKind.Master when _ticket is null:
                RaiseConnected(announce);
                SendNow(AuthenticateRequest(withTicket: false));
                SetState(ClientState.Authenticating);
                break;
            case ServerKind.Master:
                RaiseConnected(announce);
                SendNow(AuthenticateRequest(withTicket: true));
                break;
            case ServerKind.GameServer:
                SetState(ClientState.ConnectedToGameServer);
                SendNow(new GameJoinRequest
                {
                    Token = _redirect!.Token,
                    RejoinSecret = _rejoinSecrets.GetValueOrDefault(_redirect.RoomName),
                    NickName = LocalPlayer.NickName,
                    PlayerProperties = LocalPlayer.CustomProperties.Count > 0 ? WireConversion.ToWire(LocalPlayer.CustomProperties) : null,
                });
                SetState(ClientState.Joining);
                break;
        }
    }

    private void RaiseConnected(bool announce)
    {
        if (announce)
        {
            Raise<Callbacks.IConnectionCallbacks>(c => c.OnConnected());
        }
    }

    private AuthenticateRequest AuthenticateRequest(bool withTicket)
    {
        var values = AuthValues;
        return new AuthenticateRequest
        {
            AuthType = (byte)(values?.AuthType ?? CustomAuthenticationType.None),
            UserId = values?.UserId,
            NickName = LocalPlayer.NickName,
            PostData = values?.AuthPostData,
            ParameterKeys = values is null ? [] : [.. values.AuthParameters.Select(p => p.Key)],
            ParameterValues = values is null ? [] : [.. values.AuthParameters.Select(p => p.Value)],
            Ticket = withTicket ? _ticket : null,
            Region = _regionWanted,
            LobbyStatistics = Settings.EnableLobbyStatistics,
        };
    }

    private void OnAuthenticated(AuthenticateResponse response)
    {
        if (response.ReturnCode != ReturnCode.Ok)
        {
            LogError($"authentication answered {(short)response.ReturnCode}: {response.Message}");
            return;
        }

        _ticket = response.Ticket ?? _ticket;
        LocalPlayer.UserId = response.UserId;
        if (!string.IsNullOrEmpty(response.NickName) && LocalPlayer.NickName.Length == 0)
        {
            LocalPlayer.SetNickNameSilently(response.NickName);
        }

        if (response.Data is not null)
        {
            var data = WireConversion.FromWire(response.Data);
            Raise<Callbacks.IConnectionCallbacks>(c => c.OnCustomAuthenticationResponse(data));
        }

        if (_transport.Kind == ServerKind.NameServer)
        {
            RegionList = new RegionList([.. response.Regions.Select(r => new Region(r.Code, r.Host, r.Port))]);
            ChooseRegion();
            return;
        }

        CloudRegion = response.Region ?? CloudRegion;
        SetState(ClientState.ConnectedToMasterServer);
        if (_rejoinAfterMaster && _lastRoomName is { } room)
        {
            _rejoinAfterMaster = false;
            SendNow(new JoinRoomRequest { RoomName = room, Rejoin = true });
            return;
        }

        Raise<Callbacks.IConnectionCallbacks>(c => c.OnConnectedToMaster());
    }

    private void ChooseRegion()
    {
        var regions = RegionList!.Regions;
        if (!_bestRegion)
        {
            var wanted = regions.FirstOrDefault(r => r.Code == _regionWanted);
            if (wanted is null)
            {
                DisconnectWith(DisconnectCause.InvalidRegion);
            }
            else
            {
                GoToRegion(wanted);
            }

            return;
        }

        var stored = World.Preferences.GetString(BestRegionPreferenceKey);
        var known = regions.FirstOrDefault(r => r.Code == stored);
        if (known is not null)
        {
            GoToRegion(known);
            return;
        }

        foreach (var region in regions)
        {
            _transport.SendPing(region.Host, region.Port);
        }

        _pingDeadlineMs = RealMs + RegionPingTimeoutMs;
    }

    private void OnPingAnswered(System.Net.IPEndPoint endPoint, int milliseconds)
    {
        foreach (var region in RegionList?.Regions ?? [])
        {
            if (region.Port == endPoint.Port && System.Net.IPAddress.TryParse(region.Host, out var address) && address.Equals(endPoint.Address))
            {
                region.Ping = milliseconds;
            }
        }
    }

    private void UpdateRegionPings()
    {
        if (_pingDeadlineMs < 0 || RegionList is not { } list)
        {
            return;
        }

        if (list.Regions.Any(r => r.Ping < 0) && RealMs < _pingDeadlineMs)
        {
            return;
        }

        _pingDeadlineMs = -1;
        if (list.BestRegion is not { } best)
        {
            DisconnectWith(DisconnectCause.InvalidRegion);
            return;
        }

        World.Preferences.SetString(BestRegionPreferenceKey, best.Code);
        Raise<Callbacks.IConnectionCallbacks>(c => c.OnRegionListReceived(list));
        GoToRegion(best);
    }

    private void GoToRegion(Region region)
    {
        CloudRegion = region.Code;
        _masterAddress = (region.Host, region.Port);
        HopToMaster(ClientState.DisconnectingFromNameServer);
    }

    private void DisconnectWith(DisconnectCause cause)
    {
        _clientCause = cause;
        SetState(ClientState.Disconnecting);
        _transport.Disconnect();
    }

    private void OnTransportDisconnected(DisconnectCause cause, string message)
    {
        if (_nextHop is { } hop)
        {
            _nextHop = null;
            hop();
            return;
        }

        Finish(cause, message);
    }

    private void Finish(DisconnectCause cause, string message)
    {
        if (_clientCause is { } own)
        {
            cause = own;
            _clientCause = null;
        }

        _outgoing.Clear();
        _pingDeadlineMs = -1;
        _rejoinAfterMaster = false;
        ClearRoom();
        CurrentLobby = null;
        SetState(ClientState.Disconnected);
        if (cause == DisconnectCause.CustomAuthenticationFailed)
        {
            Raise<Callbacks.IConnectionCallbacks>(c => c.OnCustomAuthenticationFailed(message));
        }
        else if (message.Length > 0)
        {
            World.Log.Warning($"<color=red>NetClient:</color> disconnected ({cause}): {message}");
        }

        Raise<Callbacks.IConnectionCallbacks>(c => c.OnDisconnected(cause));
    }
}

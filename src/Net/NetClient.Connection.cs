/*
 * Takes the client from idle to a server, from server to server, and back to disconnected. The
 * transport is opened for one server at a time: Hop notes the next one in _flow and closes the
 * current one, and OnTransportDisconnected then either connects to the noted server or ends in
 * Finish. OnTransportConnected sends the request that fits the server reached, and OnAuthenticated
 * acts on the answer, choosing a region on the name server and settling in on the master. _ticket
 * and _masterAddress outlive Finish, which lets Reconnect go straight back to the master.
 */
using Splashmoor.Net.Connection;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>
    /// Decides how OnTransportConnected signs in on a master: null gives a plain authentication,
    /// otherwise the ticket goes with the request.
    /// </summary>
    private string? _ticket;
    private (string Host, int Port)? _masterAddress;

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

        // A connection under way still uses the app id, ticket and address set below, so they
        // change only from idle.
        if (!_flow.IsIdle)
        {
            return false;
        }

        AppId = appId;
        _ticket = null;
        _masterAddress = (address, port);
        CloudRegion = null;
        return StartConnecting(ServerKind.Master, address, port, ClientState.ConnectingToMasterServer, announce: true);
    }

    /// <summary>Disconnects from whichever server, which also leaves any room.</summary>
    public void Disconnect()
    {
        if (_flow.IsIdle)
        {
            return;
        }

        // Noted before anything closes, because Finish asks _flow which cause to report.
        _flow.Disconnect(DisconnectCause.DisconnectByClientLogic);
        if (_transport.HasPeer)
        {
            CloseTransport();
        }
        else
        {
            // With no peer there is no disconnection to wait for, so the end is run directly.
            Finish(DisconnectCause.DisconnectByClientLogic, "");
        }
    }

    /// <summary>Connects again to the master this client was last on, with the authentication it had.</summary>
    public bool Reconnect()
    {
        if (!_flow.IsIdle || _masterAddress is not { } master || _ticket is null)
        {
            return false;
        }

        return StartConnecting(ServerKind.Master, master.Host, master.Port, ClientState.ConnectingToMasterServer, announce: true);
    }

    /// <summary>
    /// Starts _flow only once the transport has accepted the address, so a refusal returns false
    /// and leaves the flow as it was.
    /// </summary>
    private bool StartConnecting(ServerKind kind, string host, int port, ClientState connecting, bool announce)
    {
        if (!_transport.Connect(kind, host, port, Hello(), out _))
        {
            return false;
        }

        _flow.Start(connecting, announce);
        FlushTransport();
        return true;
    }

    private Hello Hello() => new() { AppId = AppId, GameVersion = GameVersion };

    // The next server of the way: leave the current one, then connect there once it has let go.
    private void Hop(ClientState leaving, ServerKind kind, string host, int port, ClientState connecting)
    {
        DropOutgoing();
        // The hop has to be in _flow before the transport closes: OnTransportDisconnected takes it
        // from there, and finding none would end the connection.
        _flow.LeaveFor(leaving, new ConnectionFlow.Hop(kind, host, port, connecting));
        CloseTransport();
    }

    private void HopToMaster(ClientState leaving)
    {
        // Needs a master address to be known already; Value throws on null.
        var (host, port) = _masterAddress!.Value;
        Hop(leaving, ServerKind.Master, host, port, ClientState.ConnectingToMasterServer);
    }

    private void OnTransportConnected()
    {
        StartTimeSync();
        var announce = _flow.TakeAnnouncement();
        switch (_transport.Kind)
        {
            case ServerKind.NameServer:
                _flow.MoveTo(ClientState.ConnectedToNameServer);
                RaiseConnected(announce);
                _flow.MoveTo(ClientState.Authenticating);
                SendNow(AuthenticateRequest(withTicket: false));
                break;
            case ServerKind.Master when _ticket is null:
                RaiseConnected(announce);
                _flow.MoveTo(ClientState.Authenticating);
                SendNow(AuthenticateRequest(withTicket: false));
                break;
            // Reached only with a ticket, since the guarded case above takes the rest. The state
            // stays as it is until OnAuthenticated moves it to ConnectedToMasterServer.
            case ServerKind.Master:
                RaiseConnected(announce);
                SendNow(AuthenticateRequest(withTicket: true));
                break;
            case ServerKind.GameServer:
                _flow.MoveTo(ClientState.ConnectedToGameServer);
                _flow.MoveTo(ClientState.Joining);
                SendNow(GameJoinRequest());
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

    /// <summary>
    /// Keys and values travel as two arrays matched by index: parameters a=1 and b=2 become [a, b]
    /// and [1, 2]. Without AuthValues the type is None and both arrays are empty.
    /// </summary>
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
        if (response.UserId.Length > 0)
        {
            LocalPlayer.UserId = response.UserId;
        }

        // The server's name only fills a gap: a player already called Ann stays Ann.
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
        _flow.MoveTo(ClientState.ConnectedToMasterServer);
        // When a rejoin is due, the join request has just gone out, so OnConnectedToMaster is
        // withheld; a target that joined another room from it would compete with the rejoin.
        if (!RejoinWhenOnMaster())
        {
            Raise<Callbacks.IConnectionCallbacks>(c => c.OnConnectedToMaster());
        }
    }

    private void DisconnectWith(DisconnectCause cause)
    {
        _flow.Disconnect(cause);
        CloseTransport();
    }

    /// <summary>
    /// A noted hop makes this disconnection a planned step, so its cause and message are dropped.
    /// If the connection to the next server cannot be started, the client finishes with that
    /// failure instead.
    /// </summary>
    private void OnTransportDisconnected(DisconnectCause cause, string message)
    {
        if (_flow.TakeHop() is not { } hop)
        {
            Finish(cause, message);
        }
        else if (_transport.Connect(hop.Kind, hop.Host, hop.Port, Hello(), out var failure))
        {
            _flow.MoveTo(hop.Connecting);
            FlushTransport();
        }
        else
        {
            Finish(failure, "");
        }
    }

    /// <summary>
    /// Clears the room, lobby and outgoing queue and sets the state before raising anything, so
    /// targets find the client already disconnected. A failed custom authentication is raised
    /// through its own callback first, then OnDisconnected follows as for any other cause.
    /// </summary>
    private void Finish(DisconnectCause cause, string message)
    {
        cause = _flow.Ended(cause);
        DropOutgoing();
        StopRegionPings();
        ClearRoom();
        CurrentLobby = null;
        _flow.MoveTo(ClientState.Disconnected);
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

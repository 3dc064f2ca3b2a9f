using Splashmoor.Net.Connection;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    private OfflineTransport? _offline;

    /// <summary>
    /// With no connection, the client plays a room of its own: the same operations answer with the same callbacks,
    /// at the next dispatch. It cannot be switched on while connected.
    /// </summary>
    public bool OfflineMode
    {
        get => _offline is not null;
        set
        {
            if (value == OfflineMode)
            {
                return;
            }

            if (value && !_flow.IsIdle)
            {
                LogError("offline mode cannot start while connected; disconnect first.");
                return;
            }

            if (value)
            {
                _offline = new OfflineTransport(Later, () => ServerTimestamp);
                _transport = Use(_offline);
                ConnectOffline();
            }
            else
            {
                LeaveOfflineRoom();
            }
        }
    }

    // The offline room's master is where the way from its game server leads back to.
    private bool ConnectOffline()
    {
        if (!_flow.IsIdle)
        {
            return false;
        }

        _ticket = null;
        _masterAddress = (OfflineTransport.Host, 0);
        return StartConnecting(ServerKind.Master, OfflineTransport.Host, 0, ClientState.ConnectingToMasterServer, announce: false);
    }

    // Leaving offline mode ends the room without a disconnection callback: there was no connection to lose.
    private void LeaveOfflineRoom()
    {
        _offline!.Dispose();
        _offline = null;
        _transport = _udp;
        _flow.Ended(DisconnectCause.None);
        DropOutgoing();
        ClearRoom();
        CurrentLobby = null;
        _flow.MoveTo(ClientState.Disconnected);
    }
}

using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Callbacks;

/// <summary>Connection, authentication and region callbacks.</summary>
public interface IConnectionCallbacks
{
    /// <summary>The transport reached the first server, before authentication.</summary>
    void OnConnected();

    /// <summary>Authenticated on the master: ready for lobbies and matchmaking.</summary>
    void OnConnectedToMaster();

    void OnDisconnected(DisconnectCause cause);

    void OnRegionListReceived(RegionList regionList);

    /// <summary>The authentication service returned data for this client.</summary>
    void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object?> data);

    /// <summary>The authentication service refused; the disconnection follows.</summary>
    void OnCustomAuthenticationFailed(string debugMessage);
}

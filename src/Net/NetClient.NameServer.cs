/*
 * Picks the region whose master server the client goes to, by a code asked for or by the lowest
 * ping. ConnectToNameServer stores the wish in _regionWanted and _bestRegion; ChooseRegion reads
 * it back and needs RegionList to be set by then. It either goes to a region at once or sends
 * pings, whose answers OnPingAnswered writes into the list. UpdateRegionPings has to be called
 * again and again until it settles the choice. A successful choice ends in GoToRegion, which sets
 * the master address and leaves the name server.
 */
using Splashmoor.Net.Connection;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>Key of the stored preference that remembers the best region between runs.</summary>
    public const string BestRegionPreferenceKey = "Splashmoor.Net.BestRegion";

    private const int RegionPingTimeoutMs = 1000;

    private string? _regionWanted;
    private bool _bestRegion;
    /// <summary>
    /// Deadline on the RealMs clock for ping answers; -1 means that no measurement is running.
    /// </summary>
    private long _pingDeadlineMs = -1;

    public string? CloudRegion { get; private set; }

    public RegionList? RegionList { get; private set; }

    public bool ConnectToRegion(string region) =>
        !OfflineMode && !string.IsNullOrEmpty(region) && ConnectToNameServer(region, best: false);

    /// <summary>Connects to the region with the lowest ping, remembered in the stored preferences once measured.</summary>
    public bool ConnectToBestCloudServer() => OfflineMode ? ConnectOffline() : ConnectToNameServer(null, best: true);

    /// <summary>Forgets the remembered best region, so the next connection to the best region pings again.</summary>
    public void ClearBestRegion() => World.Preferences.DeleteKey(BestRegionPreferenceKey);

    private bool ConnectToNameServer(string? region, bool best)
    {
        if (!_flow.IsIdle)
        {
            return false;
        }

        _regionWanted = region;
        _bestRegion = best;
        _ticket = null;
        var port = UseAlternativeUdpPorts ? Settings.NameServerAlternativePort : Settings.NameServerPort;
        return StartConnecting(ServerKind.NameServer, Settings.NameServerHost, port, ClientState.ConnectingToNameServer, announce: true);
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
        // A remembered code counts only while the current list still has that region; otherwise
        // the client measures again.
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

    private void OnPingAnswered(string host, int port, int milliseconds)
    {
        // Host and port must both match, so regions that share a host keep separate pings.
        foreach (var region in RegionList?.Regions ?? [])
        {
            if (region.Port == port && region.Host == host)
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

        // A negative ping marks a region without an answer. With pings sent at 5000 ms, one silent
        // region delays the choice until 6000; if all answer by 5080, the next call goes on.
        if (list.Regions.Any(r => r.Ping < 0) && RealMs < _pingDeadlineMs)
        {
            return;
        }

        // Cleared before the outcome is handled, so later calls return early and the choice is
        // made once.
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

    private void StopRegionPings() => _pingDeadlineMs = -1;

    private void GoToRegion(Region region)
    {
        CloudRegion = region.Code;
        _masterAddress = (region.Host, region.Port);
        HopToMaster(ClientState.DisconnectingFromNameServer);
    }
}

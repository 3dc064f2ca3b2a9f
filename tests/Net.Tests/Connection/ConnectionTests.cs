/*
 * Exercises the ways a client can reach a master server: through the name server, directly, by
 * region, by best ping and by reconnecting, along with refusals and the shared clock. Each test
 * starts from client settings taken from a test server, calls one connect method and steps the
 * peer until a callback or state shows the result. The connect methods return true once the
 * attempt has begun, so success or failure is read from the recorder afterwards. Tests that need
 * special server settings start a server of their own.
 */
using Splashmoor.Net.Tests.Support;
using Splashmoor.Server;
using Splashmoor.Protocol.Codes;
using static Splashmoor.Net.ClientState;

namespace Splashmoor.Net.Tests.Connection;

public sealed class ConnectionTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each test, so each one gets its own server
    /// with a free alternative port.
    /// </summary>
    private readonly TestServer _server = new(s => s.NameServerAlternativePort = FreePorts.Udp());

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Connect_WrongApplicationId_IsRefusedAsInvalidAuthentication()
    {
        var settings = _server.ClientSettings();
        settings.AppId = "someone else";
        using var peer = new Peer(settings);

        Assert.True(peer.Client.ConnectUsingSettings());

        Steps.Until(() => peer.Client.State == Disconnected, peer);
        Assert.Equal([$"OnDisconnected:{DisconnectCause.InvalidAuthentication}"], peer.Recorder.Calls);
    }

    [Fact]
    public void ConnectToMaster_Directly_AuthenticatesOnTheMaster()
    {
        using var peer = new Peer(_server.ClientSettings());

        Assert.True(peer.Client.ConnectToMaster("127.0.0.1", _server.Server.MasterPort, _server.Settings.AppId));

        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        // Reached directly, the master has to do the authentication that otherwise happens on the
        // name server.
        Assert.Equal([ConnectingToMasterServer, Authenticating, ConnectedToMasterServer], peer.States);
        Assert.Equal("OnConnected", peer.Recorder.Calls[0]);
        // No user id was given here, so the client must have received one while connecting.
        Assert.False(string.IsNullOrEmpty(peer.Client.UserId));
    }

    [Fact]
    public void ConnectToBestCloudServer_PingsOnceThenRemembersTheRegion()
    {
        // A null region leaves the choice to the ping measurement.
        using var peer = new Peer(_server.ClientSettings(region: null));

        Assert.True(peer.Client.ConnectToBestCloudServer());
        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        Assert.True(peer.Recorder.Has("OnRegionListReceived"));
        Assert.True(peer.Client.RegionList!.Regions[0].Ping >= 0);
        // The winner is kept in the world's preferences, where the next call finds it.
        Assert.Equal("local", peer.World.Preferences.GetString(NetClient.BestRegionPreferenceKey));
        Assert.Equal("local", peer.Client.CloudRegion);

        peer.Client.Disconnect();
        Steps.Until(() => peer.Client.State == Disconnected, peer);
        peer.Recorder.Calls.Clear();
        Assert.True(peer.Client.ConnectToBestCloudServer());
        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        // The remembered region makes a second region list, and so a second round of pings,
        // unnecessary.
        Assert.False(peer.Recorder.Has("OnRegionListReceived"));

        peer.Client.ClearBestRegion();
        Assert.False(peer.World.Preferences.HasKey(NetClient.BestRegionPreferenceKey));
    }

    [Fact]
    public void ConnectToRegion_Unknown_DisconnectsAsInvalidRegion()
    {
        using var peer = new Peer(_server.ClientSettings());

        Assert.True(peer.Client.ConnectToRegion("nowhere"));

        Steps.Until(() => peer.Recorder.Has($"OnDisconnected:{DisconnectCause.InvalidRegion}"), peer);
    }

    [Fact]
    public void Connect_AlternativeUdpPorts_ReachTheNameServerThere()
    {
        var settings = _server.ClientSettings();
        // Port 1 is not where the test server listens, so reaching the master shows that the
        // alternative port was used.
        settings.NameServerPort = 1;
        settings.NameServerAlternativePort = _server.Settings.NameServerAlternativePort;
        using var peer = new Peer(settings);
        peer.Client.UseAlternativeUdpPorts = true;

        Assert.True(peer.Client.ConnectUsingSettings());

        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
    }

    [Fact]
    public void Operations_OverTheLimit_DisconnectWithTheOperationLimit()
    {
        using var server = new TestServer(s => s.MaxOperationsPerSecond = 20);
        using var peer = Steps.Connected(server, "flood");
        Steps.Joined(peer, c => c.CreateRoom("flood"), peer);

        // The loop sends 40 property changes with no frame in between, twice the 20 operations the
        // server accepts per second.
        for (var i = 0; i < 40; i++)
        {
            peer.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["n"] = i });
        }

        Steps.Until(() => peer.Recorder.Has($"OnDisconnected:{DisconnectCause.DisconnectByOperationLimit}"), peer);
    }

    [Fact]
    public void Reconnect_AfterADisconnection_ReturnsToTheSameMaster()
    {
        using var peer = Steps.Connected(_server, "back");
        // A client that is still connected has nothing to reconnect, so the call is refused.
        Assert.False(peer.Client.Reconnect());
        peer.Client.Disconnect();
        Steps.Until(() => peer.Client.State == Disconnected, peer);
        // Clears the first connection's callbacks, which would otherwise end the wait below and
        // satisfy the check on the first call.
        peer.Recorder.Calls.Clear();

        Assert.True(peer.Client.Reconnect());

        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        Assert.Equal("OnConnected", peer.Recorder.Calls[0]);
    }

    [Fact]
    public void NetworkTime_OfTwoClients_AgreesWithTheServerClock()
    {
        using var a = Steps.Connected(_server, "a");
        using var b = Steps.Connected(_server, "b");
        // A client asks the time before it signs in, on the same ordered channel, so a connected one has its answer;
        // one frame of both reads their clocks at about the same moment.
        Steps.Frame(a, b);

        Assert.InRange(Math.Abs(a.Client.Time - b.Client.Time), 0, 0.1);
        // Time is in seconds and ServerTimestamp in milliseconds, hence the factor 1000; the two
        // may differ by rounding, at most one millisecond.
        Assert.InRange(Math.Abs(a.Client.ServerTimestamp - (a.Client.Time * 1000)), 0, 1);
        Assert.True(a.Client.Time > 0);
    }

    [Fact]
    public void ConnectToBestCloudServer_RegionGivenByHostName_IsTimedAndTaken()
    {
        // Makes the server advertise its regions by name instead of by address, so the client has
        // to resolve the name before it can ping.
        using var server = new TestServer(s => s.PublicHost = "localhost");
        using var peer = new Peer(server.ClientSettings(region: null));

        Assert.True(peer.Client.ConnectToBestCloudServer());

        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        Assert.True(peer.Client.RegionList!.Regions[0].Ping >= 0);
        Assert.Equal("local", peer.Client.CloudRegion);
    }

    [Fact]
    public void ConnectToBestCloudServer_SeveralRegions_TakesTheOneThatAnswers()
    {
        // A region this client cannot reach over IPv4 goes unanswered, as a silent one does.
        using var server = new TestServer(s => s.OtherRegions =
        [
            new RegionAddress { Code = "gone", Host = "127.0.0.1", Port = FreePorts.Udp() },
            new RegionAddress { Code = "v6", Host = "::1", Port = FreePorts.Udp() },
        ]);
        using var peer = new Peer(server.ClientSettings(region: null));

        Assert.True(peer.Client.ConnectToBestCloudServer());

        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        Assert.Equal(["local", "gone", "v6"], peer.Client.RegionList!.Regions.Select(r => r.Code));
        // A ping of -1 marks a region that gave no answer. It must count as no result rather than
        // as the lowest time, or "gone" would beat "local".
        Assert.Equal([-1, -1], peer.Client.RegionList.Regions.Skip(1).Select(r => r.Ping));
        Assert.Equal("local", peer.Client.CloudRegion);
        Assert.StartsWith("best: local", peer.Client.RegionList.Summary, StringComparison.Ordinal);
    }
}

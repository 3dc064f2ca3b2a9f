using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Splashmoor.App.Hosting;
using Splashmoor.App.Input;
using Splashmoor.App.Online;
using Splashmoor.App.Settings;
using Splashmoor.App.Tests.Support;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Engine.UI;
using Splashmoor.Game.Craft;
using Splashmoor.Net;

namespace Splashmoor.App.Tests.Online;

public sealed class OnlineRideTests : IDisposable
{
    private static readonly string[] EphemeralServer = ["--Server:NameServerPort=0", "--Server:MasterPort=0", "--Server:GameServerPort=0"];
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private readonly AppSettings _settings = AppSettings.Load(EphemeralServer);
    private readonly OnlineHost _host;
    private readonly List<(World World, CapturingLogSink Log)> _riders = [];

    public OnlineRideTests() => _host = new OnlineHost(_settings, NullLoggerFactory.Instance);

    [Fact]
    public void OnlineRide_TwoRiders_ShareARoomAndSeeEachOtherMove()
    {
        var ann = ClickOnline("Ann");
        Assert.True(StepUntil(() => Client(ann).InRoom && Own(ann) is not null), "Ann joined no room from the menu.");
        Assert.NotNull(_host.Server); // the first to go online hosts
        var bob = GoOnline("Bob");
        Assert.True(StepUntil(() => Remote(ann) is not null && Remote(bob) is not null), "The riders never saw each other's craft.");

        Assert.Equal(Client(ann).CurrentRoom!.Name, Client(bob).CurrentRoom!.Name);
        Assert.Equal(2, Client(bob).CurrentRoom!.PlayerCount);
        Assert.Contains(Client(bob).CurrentRoom!.Players.Values, p => p.NickName == "Ann");
        Assert.Contains("2/8 riders", bob.Find("HUD Room")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);

        var annSeenByBob = Remote(bob)!.Transform.Position;
        var bobSeenByAnn = Remote(ann)!.Transform.Position;
        Assert.True(StepUntil(
            () => Vector3.Distance(Remote(bob)!.Transform.Position, annSeenByBob) > 4f && Vector3.Distance(Remote(ann)!.Transform.Position, bobSeenByAnn) > 4f,
            () =>
            {
                ann.Input.SetAxis(InputNames.Throttle, 1f);
                bob.Input.SetAxis(InputNames.Throttle, 1f);
            }),
            "The copies did not follow their riders.");
        // Off the throttle, the copy settles where its rider really is.
        Assert.True(StepUntil(() => Vector3.Distance(Own(ann)!.Transform.Position, Remote(bob)!.Transform.Position) < 1f),
            $"Ann's copy stayed {Vector3.Distance(Own(ann)!.Transform.Position, Remote(bob)!.Transform.Position):F1} m from her.");
        AssertNoErrors();
    }

    [Fact]
    public void OnlineHost_SecondGameOnTheSamePorts_JoinsTheFirstGamesServer()
    {
        var ports = FreeUdpPorts(3);
        string[] fixedPorts = [$"--Server:NameServerPort={ports[0]}", $"--Server:MasterPort={ports[1]}", $"--Server:GameServerPort={ports[2]}"];
        var firstSettings = AppSettings.Load(fixedPorts);
        var secondSettings = AppSettings.Load(fixedPorts);
        using var first = new OnlineHost(firstSettings, NullLoggerFactory.Instance);
        using var second = new OnlineHost(secondSettings, NullLoggerFactory.Instance);
        var ann = GoOnline("Ann", firstSettings, first);
        var bob = GoOnline("Bob", secondSettings, second);

        Assert.True(StepUntil(() => Remote(ann) is not null && Remote(bob) is not null), "The two games never met.");
        Assert.NotNull(first.Server);
        Assert.Null(second.Server);
        AssertNoErrors();
    }

    [Fact]
    public void OnlineRide_LeavingTheLagoon_LeavesTheRoomAndSoloRidesAlone()
    {
        var ann = GoOnline("Ann");
        Assert.True(StepUntil(() => Client(ann).InRoom && Own(ann) is not null));

        ann.Scenes.Load("Menu");
        Assert.True(StepUntil(() => Client(ann).State == ClientState.ConnectedToMasterServer), $"Still {Client(ann).State}.");
        ann.Scenes.Load("Lagoon"); // the menu's Play
        Assert.True(StepUntil(() => Own(ann) is not null), $"No craft solo; the client is {Client(ann).State}.");

        // Solo closes the online connection and rides in an offline room of its own.
        Assert.True(Client(ann).OfflineMode);
        Assert.NotEqual("Lagoon", Client(ann).CurrentRoom?.Name);
        Assert.Equal(1, Client(ann).CurrentRoom!.PlayerCount);
        Assert.Equal(string.Empty, ann.Find("HUD Room")!.GetComponent<Label>()!.Text);
        AssertNoErrors();
    }

    [Fact]
    public void Bot_TwoBots_JoinOneRoomAndExitCleanly()
    {
        var clock = Stopwatch.StartNew();
        var (code, output, errors) = AppProcess.Run(null, ["bot", "--count", "2", "--seconds", "2", .. EphemeralServer]);

        Assert.True(code == 0, $"bot failed ({code}):{Environment.NewLine}{output}{errors}");
        Assert.Contains("Bot 1 joined Room: 'Lagoon'", output, StringComparison.Ordinal);
        Assert.Contains("Bot 2 joined Room: 'Lagoon'", output, StringComparison.Ordinal);
        Assert.True(clock.Elapsed < Limit, $"bot took {clock.Elapsed.TotalSeconds:F1} s.");
    }

    public void Dispose()
    {
        foreach (var (world, _) in _riders) world.Dispose();
        _host.Dispose();
    }

    private World GoOnline(string nickName, AppSettings? settings = null, OnlineHost? host = null)
    {
        var world = Rider(settings, host);
        Assert.True(OnlineSession.Begin(world, nickName));
        world.Scenes.Load("Lagoon");
        return world;
    }

    /// <summary>A rider who types a nick name in the menu and chooses Online.</summary>
    private World ClickOnline(string nickName)
    {
        var world = Rider();
        world.Preferences.SetString(NickNameField.PreferenceKey, nickName);
        world.Scenes.Load("Menu");
        world.Step(1f / 60f);
        world.Find("Online")!.GetComponent<Button>()!.Click();
        return world;
    }

    private World Rider(AppSettings? settings = null, OnlineHost? host = null)
    {
        var world = GameHost.CreateWorld(settings ?? _settings, preferencesPath: null, host ?? _host, logToTerminal: false);
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        _riders.Add((world, log));
        return world;
    }

    private static int[] FreeUdpPorts(int count)
    {
        var sockets = Enumerable.Range(0, count).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        var ports = sockets.Select(s => ((IPEndPoint)s.Client.LocalEndPoint!).Port).ToArray();
        sockets.ForEach(s => s.Dispose());
        return ports;
    }

    private static NetClient Client(World world) => NetClient.Of(world);

    private static GameObject? Own(World world) => world.FindWithTag("Player");

    private static GameObject? Remote(World world) => world.FindWithTag(NetRider.RemoteTag);

    /// <summary>Steps every rider's world until the condition holds; false when the time runs out first.</summary>
    private bool StepUntil(Func<bool> condition, Action? beforeFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Limit)
        {
            beforeFrame?.Invoke();
            foreach (var (world, _) in _riders) world.Step(1f / 60f);
            if (condition()) return true;
        }
        return false;
    }

    private void AssertNoErrors()
    {
        var errors = _riders.SelectMany(r => r.Log.Errors).Select(e => e.PlainMessage).ToList();
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }
}

/*
 * Plays the online flow with several riders in one process, each in a World of its own, joined
 * through an OnlineHost. Online creates a rider, adds it to _riders and clicks through the menu;
 * RaceOfTwo takes Ann and Bob from there to the go. Nothing advances by itself: StepUntil steps
 * the listed worlds in turn until a condition holds, so each wait in a test also drives the other
 * riders. Lap shortens a lap to passing the gates by call and riding over the line. The Bot tests
 * start the app as a separate process and read its output instead.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Splashmoor.App.Hosting;
using Splashmoor.App.Input;
using Splashmoor.App.Online;
using Splashmoor.App.Platform;
using Splashmoor.App.Settings;
using Splashmoor.App.Tests.Support;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Input;
using Splashmoor.Engine.Logging;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Craft;
using Splashmoor.Game.Flow;
using Splashmoor.Game.Race;
using Splashmoor.Net;
using Splashmoor.Platform;

namespace Splashmoor.App.Tests.Online;

/// <summary>The lagoon's online flow as content plays it: riders in worlds of their own, the real server on loopback.</summary>
public sealed class OnlineRideTests : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for any free port, so test runs side by side do not compete for fixed
    /// ones.
    /// </summary>
    private static readonly string[] EphemeralServer = ["--Server:NameServerPort=0", "--Server:MasterPort=0", "--Server:GameServerPort=0"];
    /// <summary>
    /// Clock time for each StepUntil call, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly AppSettings _settings = AppSettings.Load(EphemeralServer);
    private readonly OnlineHost _host;
    /// <summary>
    /// StepUntil steps these worlds, AssertNoErrors reads their logs and Dispose disposes them. A
    /// test that disposes a world itself must take it off the list.
    /// </summary>
    private readonly List<(World World, CapturingLogSink Log)> _riders = [];
    /// <summary>
    /// A fresh name for each instance, so the riders' data never meets that of another run.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "splashmoor-online-" + Guid.NewGuid().ToString("N"));

    public OnlineRideTests() => _host = new OnlineHost(_settings, NullLoggerFactory.Instance);

    [Fact]
    public void OnlineRace_TwoRiders_SeeBothCraftAndFinishWithTheSameResults()
    {
        var (ann, bob) = RaceOfTwo();

        Assert.Equal("Bob", Remote(ann)!.GetComponent<RiderLook>()!.riderName);
        Assert.Equal("Ann", Remote(bob)!.GetComponent<RiderLook>()!.riderName);
        Assert.NotEqual(Own(ann)!.GetComponent<RiderLook>()!.color, Remote(ann)!.GetComponent<RiderLook>()!.color);
        // Ann's colour must be the same on Bob's machine as on her own; the line above makes sure
        // that it is not simply one colour for everybody.
        Assert.Equal(Own(ann)!.GetComponent<RiderLook>()!.color, Remote(bob)!.GetComponent<RiderLook>()!.color);
        var laps = RaceCourse.Of(ann)!.laps;
        for (var lap = 1; lap <= laps; lap++)
        {
            // Ann rides first in each round, so she also ends her last lap first. The order
            // expected in the results rests on this.
            Lap(ann);
            Lap(bob);
        }

        // A results table can be up before the second rider is in it, so the wait also asks for a
        // second row and for the same text on both machines.
        Assert.True(StepUntil(() => State(ann) == "Results Shown" && State(bob) == "Results Shown" && Text(ann, "Results Table").Contains("2. ", StringComparison.Ordinal)
            && Text(ann, "Results Table") == Text(bob, "Results Table")),
            $"Results: Ann {State(ann)} \"{Text(ann, "Results Table")}{Text(ann, "Failure Message")}\", Bob {State(bob)} \"{Text(bob, "Results Table")}{Text(bob, "Failure Message")}\".");
        var lines = Text(ann, "Results Table").Split('\n');
        Assert.StartsWith("1. Ann   ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("2. Bob   ", lines[1], StringComparison.Ordinal);
        // The laps travelled with the craft's synchronised variables, and every rider heard their own laps.
        Assert.True(StepUntil(() => Synced(Remote(ann)!, "lap") == laps && Synced(Remote(bob)!, "lap") == laps), "The laps did not reach the copies.");
        Assert.All(_riders, r => Assert.Contains(r.Log.Entries, e => e.PlainMessage.Contains($": lap {laps} in", StringComparison.Ordinal)));
        AssertNoErrors();
    }

    [Fact]
    public void OnlineRace_RiderAheadOnOneMachine_IsAheadOnTheOtherAndCountsAsFinishedThere()
    {
        var (ann, bob) = RaceOfTwo();
        var gates = RaceCourse.Of(ann)!.Gates;

        // The gate is passed by call and the craft stays where it is, so Ann leads by gates and
        // not by distance ridden.
        Own(ann)!.GetComponent<RaceProgress>()!.Pass(gates[0]);
        Assert.True(StepUntil(() => Text(bob, "HUD Position") == "Pos 2/2" && Text(ann, "HUD Position") == "Pos 1/2"),
            $"Ann is a gate ahead: Ann reads \"{Text(ann, "HUD Position")}\", Bob \"{Text(bob, "HUD Position")}\".");
        // Bob's copy of Ann has to hold her progress itself; the position label alone would not
        // show that.
        Assert.Equal(1, Remote(bob)!.GetComponent<RaceProgress>()!.NextGate);

        var bobs = Own(bob)!.GetComponent<RaceProgress>()!;
        // Two gates against Ann's one put Bob a single gate ahead, so both labels have to swap.
        bobs.Pass(gates[0]);
        bobs.Pass(gates[1]);
        Assert.True(StepUntil(() => Text(ann, "HUD Position") == "Pos 2/2" && Text(bob, "HUD Position") == "Pos 1/2"),
            $"Bob is a gate ahead: Ann reads \"{Text(ann, "HUD Position")}\", Bob \"{Text(bob, "HUD Position")}\".");

        // Ann has passed the first gate already and Lap passes all of them again. The repeat must
        // not upset her count, or the wait inside Lap runs out.
        for (var lap = 1; lap <= RaceCourse.Of(ann)!.laps; lap++) Lap(ann);
        var annOnBobs = Remote(bob)!.GetComponent<RaceProgress>()!;
        Assert.True(StepUntil(() => annOnBobs.Finished && Text(bob, "HUD Position") == "Pos 2/2"), $"Bob's copy of Ann: {annOnBobs.Laps} laps, Bob reads \"{Text(bob, "HUD Position")}\".");
        Assert.Equal(1, annOnBobs.Place);

        for (var lap = 1; lap <= RaceCourse.Of(bob)!.laps; lap++) Lap(bob);
        // Read without waiting: Bob's own machine has to know his place once his last lap is
        // counted. Ann's copy of him is given time to catch up.
        Assert.Equal(2, bobs.Place);
        var bobOnAnns = Remote(ann)!.GetComponent<RaceProgress>()!;
        Assert.True(StepUntil(() => bobOnAnns.Finished), $"Ann's copy of Bob: {bobOnAnns.Laps} laps.");
        Assert.Equal(2, bobOnAnns.Place);
        AssertNoErrors();
    }

    [Fact]
    public void OnlineRace_MasterFillsEmptySeatsWithBots_BothSeeThemRaceAndFinish()
    {
        var ann = Online("Ann", 1);
        Assert.True(StepUntil(() => State(ann) == "Lobby"), $"Ann is {State(ann)}.");
        // Name and cap are written straight into the fields. Bob's lobby must then list the same
        // values, as Bay with 1/4.
        ann.Find("Room Name Field")!.GetComponent<TextField>()!.Text = "Bay";
        ann.Find("Cap Field")!.GetComponent<TextField>()!.Text = "4";
        Click(ann, "Create");
        Assert.True(StepUntil(() => State(ann) == "Room"), $"Ann is {State(ann)}.");
        var bob = Online("Bob", 2);
        Assert.True(StepUntil(() => State(bob) == "Lobby" && Text(bob, "Lobby Rooms").Contains("Bay   1/4   open", StringComparison.Ordinal)), Text(bob, "Lobby Rooms"));
        Click(bob, "Quick Join");
        Assert.True(StepUntil(() => State(bob) == "Room" && Text(ann, "Room Players").Contains("Bob", StringComparison.Ordinal)), Text(ann, "Room Players"));
        Assert.True(ann.Find("Fill Bots") is not null, "The master has no Fill with bots.");
        Assert.Null(bob.Find("Fill Bots"));

        // Four seats less two riders leaves two bots, which is why four craft are awaited below.
        // Ready is clicked only after the seats are filled.
        Click(ann, "Fill Bots");
        Click(ann, "Ready");
        Click(bob, "Ready");

        Assert.True(StepUntil(() => State(ann) == "Racing" && State(bob) == "Racing" && Craft(ann).Count == 4 && Craft(bob).Count == 4),
            $"Ann is {State(ann)} with {Craft(ann).Count} craft, Bob {State(bob)} with {Craft(bob).Count}.");
        // On Ann's machine the bots carry the Rival tag, which sets them apart from her own craft
        // and from Bob's.
        var bots = Craft(ann).Where(c => c.Tag == "Rival").ToList();
        Assert.Equal(["Bot 3", "Bot 4"], bots.Select(b => b.Name).Order(StringComparer.Ordinal));
        // Bob's copies of the bots wear the names and colours the master gave them.
        foreach (var bot in bots)
            Assert.Contains(Craft(bob), c => c.GetComponent<RiderLook>()!.riderName == bot.Name && c.GetComponent<RiderLook>()!.color == bot.GetComponent<RiderLook>()!.color);
        // Four distinct colours among four craft means that no two share one.
        Assert.Equal(4, Craft(bob).Select(c => c.GetComponent<RiderLook>()!.color).Distinct().Count());
        // Places on the grid as Bob sees them, taken before the go, so that later distances show
        // who rode off. The objects are keys, and IsAlive guards against one that is gone by then.
        var grid = Craft(bob).ToDictionary(c => c, c => c.Transform.Position);
        Assert.True(StepUntil(() => RaceCourse.Of(ann)!.Phase == RacePhase.Racing && RaceCourse.Of(bob)!.Phase == RacePhase.Racing), "The countdown did not end in a race.");
        // Bob sees the bots, steered on Ann's machine, ride off from the grid.
        Assert.True(StepUntil(() => grid.Count(g => g.Key.IsAlive() && Vector3.Distance(g.Key.Transform.Position, g.Value) > 5f) >= 2),
            "The bots stayed on the grid.");

        for (var lap = 1; lap <= RaceCourse.Of(ann)!.laps; lap++)
        {
            // Both bots are driven through Ann's world, since she is the one who steers them. With
            // lanes of -7 and 7 for the bots and -3.5 or 3.5 for the riders, by odd or even actor
            // number, the four craft cross the line apart.
            BotLap(ann, bots[0], -7f);
            BotLap(ann, bots[1], 7f);
            Lap(ann);
            Lap(bob);
        }

        // The fourth row has to be there before the tables are compared, as rows may still be
        // added while others finish.
        Assert.True(StepUntil(() => State(ann) == "Results Shown" && State(bob) == "Results Shown" && Text(ann, "Results Table").Contains("4. ", StringComparison.Ordinal)
            && Text(ann, "Results Table") == Text(bob, "Results Table")),
            $"Results: Ann {State(ann)} \"{Text(ann, "Results Table")}\", Bob {State(bob)} \"{Text(bob, "Results Table")}\".");
        Assert.Contains("Bot 3   ", Text(bob, "Results Table"), StringComparison.Ordinal);
        Assert.Contains("Bot 4   ", Text(bob, "Results Table"), StringComparison.Ordinal);
        AssertNoErrors();
    }

    [Fact]
    public void OnlineRace_MasterLeavesMidRace_TheOtherBecomesMasterAndRacesOn()
    {
        var (ann, bob) = RaceOfTwo();
        // Ann opened the room and so is its master; without this her leaving would hand nothing
        // over.
        Assert.True(Client(ann).IsMasterClient);

        Assert.True(StepUntil(() => State(ann) == "Paused", () => ann.Input.SetKey(Key.Escape, true)), $"Escape took Ann to {State(ann)}.");
        ann.Input.SetKey(Key.Escape, false);
        Click(ann, "Quit To Menu");
        Assert.True(StepUntil(() => State(ann) == "Lobby"), $"Quitting the race took Ann to {State(ann)}.");

        // Two things must reach Bob: the role of master and the removal of Ann's craft.
        Assert.True(StepUntil(() => Client(bob).IsMasterClient && Remote(bob) is null), $"Bob is {State(bob)}, master {Client(bob).IsMasterClient}.");
        Assert.Equal(1, Client(bob).CurrentRoom!.PlayerCount);
        for (var lap = 0; lap < RaceCourse.Of(bob)!.laps; lap++) Lap(bob);
        Assert.True(StepUntil(() => State(bob) == "Results Shown" && Text(bob, "Results Table").StartsWith("1. Bob   ", StringComparison.Ordinal)), Text(bob, "Results Table"));
        AssertNoErrors();
    }

    [Fact]
    public void OnlineRace_WindowClosedMidRace_LeavesTheRoomRatherThanDropping()
    {
        var (ann, bob) = RaceOfTwo();
        var annActor = Client(ann).LocalPlayer.ActorNumber;

        // Closing the window disposes its world; a dropped rider would stay in the room, inactive, for its time to live.
        ann.Dispose();
        // The disposed world has to leave the list, or StepUntil would go on stepping it and
        // Dispose would dispose it a second time.
        _riders.RemoveAll(r => r.World == ann);
        var seenInactive = false;

        Assert.True(StepUntil(() =>
        {
            var left = Client(bob).CurrentRoom?.GetPlayer(annActor);
            // Collected after each pass because the end state cannot tell the two cases apart: a
            // rider who dropped would be inactive for a while and then be gone as well.
            seenInactive |= left is { IsInactive: true };
            // InRoom is needed beside the null check, since left is also null when Bob has no
            // current room himself.
            return Client(bob).InRoom && left is null && Remote(bob) is null && Client(bob).IsMasterClient;
        }), $"Bob is {State(bob)}, in the room {Client(bob).InRoom}, with {Client(bob).CurrentRoom?.PlayerCount} players.");
        Assert.False(seenInactive, "Ann dropped out of the room instead of leaving it.");
        AssertNoErrors();
    }

    [Fact]
    public void OnlineRace_ConnectionDropped_RejoinsTheRoomWithinItsTimeToLive()
    {
        var (ann, bob) = RaceOfTwo();
        // Kept from before the drop. Getting the same number back shows that Bob returned to his
        // own seat and did not join as a new player.
        var actor = Client(bob).LocalPlayer.ActorNumber;

        Client(bob).Disconnect();

        // The state is checked after each pass, so Rejoin is caught on the way even if it lasts a
        // single frame.
        Assert.True(StepUntil(() => State(bob) == "Rejoin"), $"Bob is {State(bob)}.");
        Assert.True(StepUntil(() => State(bob) == "Racing" && Client(bob).InRoom), $"Bob is {State(bob)}: \"{Text(bob, "Status Line")}\".");
        Assert.Equal(actor, Client(bob).LocalPlayer.ActorNumber);
        Assert.True(StepUntil(() => Own(bob) is not null && Remote(ann) is not null && Remote(bob) is not null), "The craft were not restored.");
        AssertNoErrors();
    }

    [Fact]
    public void Online_NoServerThere_ShowsTheCauseWithRetryAndBack()
    {
        var port = LoopbackPorts.Udp(1)[0];
        // Points the rider at a loopback port with no server of the test behind it, and
        // Embedded=false keeps the host from starting one.
        var settings = AppSettings.Load([$"--Multiplayer:ServerHost=127.0.0.1", $"--Multiplayer:NameServerPort={port}", "--Multiplayer:Embedded=false"]);
        using var host = new OnlineHost(settings, NullLoggerFactory.Instance);
        var ann = Online("Ann", 1, settings, host);

        Assert.True(StepUntil(() => State(ann) == "Failed"), $"Ann is {State(ann)}.");
        Assert.Contains("The connection to the room server ended (", Text(ann, "Failure Message"), StringComparison.Ordinal);
        Assert.Null(Own(ann));
        // Retry must really try again, so Connect has to be seen before the second failure;
        // waiting for Failed alone would be met by the first one.
        Click(ann, "Retry");
        Assert.True(StepUntil(() => State(ann) == "Connect"));
        Assert.True(StepUntil(() => State(ann) == "Failed"));
        Click(ann, "Failure Back");
        Assert.True(StepUntil(() => ann.Scenes.ActiveScene.Name == "Menu"));
    }

    [Fact]
    public void OnlineHost_SecondGameOnTheSamePorts_JoinsTheFirstGamesServer()
    {
        var ports = LoopbackPorts.Udp(3);
        // Both games get the same three port numbers but settings objects of their own, as two
        // separate launches would.
        string[] fixedPorts = [$"--Server:NameServerPort={ports[0]}", $"--Server:MasterPort={ports[1]}", $"--Server:GameServerPort={ports[2]}"];
        var firstSettings = AppSettings.Load(fixedPorts);
        var secondSettings = AppSettings.Load(fixedPorts);
        using var first = new OnlineHost(firstSettings, NullLoggerFactory.Instance);
        using var second = new OnlineHost(secondSettings, NullLoggerFactory.Instance);
        var ann = Online("Ann", 1, firstSettings, first);
        var bob = Online("Bob", 2, secondSettings, second);

        Assert.True(StepUntil(() => State(ann) == "Lobby" && State(bob) == "Lobby"), $"Ann is {State(ann)}, Bob {State(bob)}.");
        // Ann goes online first, so her host holds the server on the ports. Bob reaches the lobby
        // although his host has none, which means that he uses hers.
        Assert.NotNull(first.Server);
        Assert.Null(second.Server);
        AssertNoErrors();
    }

    [Fact]
    public void Bot_ThreeBotsInRoomsOfTwo_FillTheRoomAndOpenAReadableSecondOne()
    {
        var clock = Stopwatch.StartNew();
        var (code, output, errors) = AppProcess.Run(null, ["bot", "--count", "3", "--room", "Cove", "--room-size", "2", "--seconds", "8", .. EphemeralServer]);

        Assert.True(code == 0, $"bot failed ({code}):{Environment.NewLine}{output}{errors}");
        // The full stop matters: it keeps "joined Cove 2." out of this count, so two bots must be
        // in Cove and the third in Cove 2.
        Assert.Equal(2, output.Split('\n').Count(l => l.EndsWith("joined Cove.", StringComparison.Ordinal)));
        Assert.Contains("joined Cove 2.", output, StringComparison.Ordinal);
        // Allows 60 seconds for a run asked to last 8, to catch one that does not end in good
        // time.
        Assert.True(clock.Elapsed < Limit * 2, $"bot took {clock.Elapsed.TotalSeconds:F1} s.");
    }

    [Fact]
    public void Bot_SixteenBotsForThirtySeconds_RideWithNoErrorInTheServersLog()
    {
        var (code, output, errors) = AppProcess.Run(null, ["bot", "--count", "16", "--seconds", "30", .. EphemeralServer]);

        Assert.True(code == 0, $"bot failed ({code}):{Environment.NewLine}{output}{errors}");
        // Matching without a closing full stop also counts bots placed in a numbered room such as
        // Lagoon 2.
        Assert.Equal(16, output.Split('\n').Count(l => l.StartsWith("Bot ", StringComparison.Ordinal) && l.Contains(" joined Lagoon", StringComparison.Ordinal)));
        // "fail:" and "crit:" are the prefixes that the .NET console logger gives to errors and
        // critical entries. Both streams are searched, and the offending lines become the failure
        // message.
        var faults = (output + errors).Split('\n').Where(l => l.StartsWith("fail:", StringComparison.Ordinal) || l.StartsWith("crit:", StringComparison.Ordinal)
            || l.Contains("ERROR", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    public void Dispose()
    {
        // The riders go first, while the server they are connected to is still up, then the host,
        // and last the folder they kept their data in. The folder may not exist when a test
        // started no rider.
        foreach (var (world, _) in _riders) world.Dispose();
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>Ann opens a room with Quick join, Bob finds it in the lobby and joins, both get ready: the race is on.</summary>
    private (World Ann, World Bob) RaceOfTwo()
    {
        var ann = Online("Ann", 1);
        Assert.True(StepUntil(() => State(ann) == "Lobby"), $"Ann is {State(ann)}.");
        Assert.NotNull(_host.Server); // the first to go online hosts
        Click(ann, "Quick Join");
        Assert.True(StepUntil(() => State(ann) == "Room"), $"Ann is {State(ann)}.");
        // Sharing from the room invites to it by name.
        var share = ann.Services.Get<PlatformServices>().Share;
        Click(ann, "Share Room");
        Assert.True(StepUntil(() => share.Open is not null && State(ann) == "Room"), $"No share chooser; Ann is {State(ann)}.");
        Assert.EndsWith("This is the room: Ann's lagoon", share.Open!.Text, StringComparison.Ordinal);
        share.Open.Cancel();
        // Bob comes online only once Ann's room exists; with an empty lobby his Quick Join would
        // have no room of hers to find.
        var bob = Online("Bob", 2);
        Assert.True(StepUntil(() => State(bob) == "Lobby" && Text(bob, "Lobby Rooms").Contains("Ann's lagoon   1/8   open", StringComparison.Ordinal)),
            $"Bob is {State(bob)}; the lobby shows \"{Text(bob, "Lobby Rooms")}\".");
        Click(bob, "Quick Join");
        // Ready is clicked only after Ann's machine lists Bob, so that she does not get ready in a
        // room where she is still alone.
        Assert.True(StepUntil(() => State(bob) == "Room" && Text(ann, "Room Players").Contains("Bob   not ready", StringComparison.Ordinal)), Text(ann, "Room Players"));

        Click(ann, "Ready");
        Click(bob, "Ready");

        // The flow's Racing state begins before the go, so the course's own phase is awaited
        // separately further down. The craft are part of the condition because a copy may appear
        // later than the state.
        Assert.True(StepUntil(() => State(ann) == "Racing" && State(bob) == "Racing" && Remote(ann) is not null && Remote(bob) is not null),
            $"Ann is {State(ann)}, Bob {State(bob)}. {string.Join(Environment.NewLine, _riders[0].Log.Entries.TakeLast(15).Select(e => e.PlainMessage))}");
        Assert.NotNull(Own(ann));
        Assert.NotNull(Own(bob));
        // The master's start counts down on both machines to the go.
        Assert.True(StepUntil(() => RaceCourse.Of(ann)!.Phase == RacePhase.Racing && RaceCourse.Of(bob)!.Phase == RacePhase.Racing), "The countdown did not end in a race.");
        return (ann, bob);
    }

    /// <summary>A lap as the course counts it: every checkpoint passed, then the finish crossed from the start.</summary>
    private void Lap(World world) => Lap(world, Own(world)!, Client(world).LocalPlayer.ActorNumber % 2 == 1 ? -3.5f : 3.5f);

    /// <summary>
    /// A bot's next lap, hurried on. It rides the course by itself all the while, so it may have finished already: a
    /// rider that a bot crossing the line knocked back takes a while to come round, and the bots race on meanwhile.
    /// </summary>
    private void BotLap(World world, GameObject bot, float lane)
    {
        // A finished bot is left alone: its lap count need not rise any more, and the wait for one
        // more lap would run out.
        if (!bot.GetComponent<RaceProgress>()!.Finished) Lap(world, bot, lane);
    }

    /// <summary>A lap of a craft this world steers, crossing the line in the lane given, clear of the others resting past it.</summary>
    private void Lap(World world, GameObject craft, float lane)
    {
        var progress = craft.GetComponent<RaceProgress>()!;
        // Read before the gates are passed, so that the wait below aims at exactly one lap more
        // than the craft has now.
        var laps = progress.Laps;
        foreach (var gate in RaceCourse.Of(world)!.Gates) progress.Pass(gate);
        var start = world.Find("Start")!.Transform;
        var finishX = world.Find("Finish Line")!.Transform.Position.X;
        // Riding goes towards falling X, so finishX + 3 is 3 m short of the line and the craft
        // still has to cross it itself. The lane shifts it sideways: -3.5 puts it 3.5 m to the
        // lower Z side of the start.
        craft.Transform.Position = start.Position with { X = finishX + 3f, Y = 0f, Z = start.Position.Z + lane };
        craft.Transform.Rotation = start.Rotation;
        var body = craft.GetComponent<Rigidbody>()!;
        // Without this the craft would keep the speed and spin it had before the move and might
        // miss the line.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Assert.True(StepUntil(() => progress.Laps == laps + 1, () => world.Input.SetAxis(InputNames.Throttle, 1f)), $"No lap {laps + 1}; the craft is at {craft.Transform.Position}, next {progress.NextGateName}: {string.Join(" | ", _riders.First(r => r.World == world).Log.Entries.TakeLast(6).Select(e => e.PlainMessage))}");
        // The axis is set back so that no throttle from this lap is left for the steps that
        // follow.
        world.Input.SetAxis(InputNames.Throttle, 0f);
    }

    /// <summary>A rider who chooses Online in the menu, in the window slot given.</summary>
    private World Online(string nickName, int slot, AppSettings? settings = null, OnlineHost? host = null)
    {
        // The slot gives each rider a profile of their own, and the nick name is stored under that
        // profile's key.
        var profile = new RiderProfile(slot);
        var world = GameHost.CreateWorld(settings ?? _settings, preferencesPath: null, host ?? _host, logToTerminal: false, profile);
        // The number of riders so far names the folder: 0 for the first, 1 for the second. This
        // must come before the rider is added, and it keeps their platform data apart.
        PlatformHost.Install(world, settings ?? _settings, Path.Combine(_data, _riders.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var log = new CapturingLogSink();
        // Attached before the scene loads, so that errors logged while it loads are caught too.
        world.Log.AddSink(log);
        _riders.Add((world, log));
        world.Preferences.SetString(profile.NickNamePreferenceKey, nickName);
        world.Scenes.Load("Menu");
        // One frame lets the menu start before its button is clicked. The method returns without
        // waiting for a connection, so callers await the state they need.
        world.Step(1f / 60f);
        world.Find("Online")!.GetComponent<Button>()!.Click();
        return world;
    }

    private static void Click(World world, string button) => world.Find(button)!.GetComponent<Button>()!.Click();

    /// <summary>
    /// Scenes without a Flow object, such as a world gone back to the menu, give a readable word,
    /// so polling stays false and failure messages still make sense.
    /// </summary>
    private static string State(World world) => world.Find("Flow")?.GetComponent<StateMachine>()?.ActiveStateName ?? "(no flow)";

    private static string Text(World world, string label) => world.Find(label)?.GetComponent<Label>()?.Text ?? string.Empty;

    private static int Synced(GameObject craft, string variable) => craft.GetComponent<StateMachine>()!.Variables.Find<FsmInt>(variable)!.Value;

    private static NetClient Client(World world) => NetClient.Of(world);

    private static GameObject? Own(World world) => world.FindWithTag("Player");

    /// <summary>
    /// Goes by the RiderLook component and not by tag, so a world's own craft, the copies of others
    /// and the bots are all included.
    /// </summary>
    private static List<GameObject> Craft(World world) => world.FindComponents<RiderLook>().Select(l => l.GameObject).ToList();

    private static GameObject? Remote(World world) => world.FindWithTag(NetRider.RemoteTag);

    /// <summary>Steps every rider's world until the condition holds; false when the time runs out first.</summary>
    private bool StepUntil(Func<bool> condition, Action? beforeFrame = null)
    {
        // Measured by the clock because the server answers over loopback in real time, while each
        // pass moves the worlds on by a fixed 1/60 s.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Limit)
        {
            beforeFrame?.Invoke();
            // Steps over a copy of the list, so that a change to _riders during a step does not
            // break the loop.
            foreach (var (world, _) in _riders.ToList()) world.Step(1f / 60f);
            // Tested after the step, so even a condition that already holds costs one frame.
            if (condition()) return true;
        }
        return false;
    }

    private void AssertNoErrors()
    {
        // Covers the riders still on the list; one removed by its test is no longer checked. The
        // messages are joined so that a failure shows them all at once.
        var errors = _riders.SelectMany(r => r.Log.Errors).Select(e => e.PlainMessage).ToList();
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }
}

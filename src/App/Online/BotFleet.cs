using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Splashmoor.App.Hosting;
using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Craft;
using Splashmoor.Game.Flow;
using Splashmoor.Game.Race;

namespace Splashmoor.App.Online;

/// <summary>
/// Headless players for load: each is a world of its own that plays the lagoon's flow as a bot (into the named room,
/// or the next one after it when that is full) and rides the course on the gate steering, all stepped on this
/// thread at the game's frame rate.
/// </summary>
internal sealed class BotFleet : IDisposable
{
    public const string Scene = "Lagoon";

    private static readonly string[] s_inRoom = ["Enter Room", "Room", "Share Room", "Ready", "Start Countdown", "Countdown", "Race Ad", "Racing", "Paused", "Restart", "Results", "Save Best", "Results Shown", "Results Ad"];

    private readonly List<World> _worlds = [];
    private readonly bool[] _joined;
    private readonly TextWriter _output;

    public BotFleet(AppSettings settings, IOnlineHost online, int count, string room, int roomSize, TextWriter output)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        _output = output;
        _joined = new bool[count];
        FrameSeconds = 1f / settings.Game.FrameRate;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var rider = new RiderProfile(botRoom: room, botName: $"Bot {i + 1}", botRoomSize: roomSize);
                var world = GameHost.CreateWorld(settings, preferencesPath: null, online, logToTerminal: i == 0, rider);
                _worlds.Add(world);
                Autopilot.Engage(world);
                world.Scenes.Load(Scene);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public float FrameSeconds { get; }

    public bool AllJoined => _joined.All(j => j);

    /// <summary>
    /// Rides until <paramref name="duration"/> has passed (none: until stopped); false, having said who, when a bot is
    /// not in a room within <paramref name="joinTimeout"/>.
    /// </summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The bots' loop, like the window's, is where real time turns into world frames.")]
    public bool Run(TimeSpan? duration, TimeSpan joinTimeout, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var frame = TimeSpan.FromSeconds(FrameSeconds);
        var next = TimeSpan.Zero;
        while (!stop.IsCancellationRequested && (duration is null || clock.Elapsed < duration))
        {
            Step();
            if (!AllJoined && clock.Elapsed > joinTimeout) return ReportMissing(clock.Elapsed);
            next += frame;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
            else next = clock.Elapsed; // behind: drop the frames rather than race to catch up
        }
        return AllJoined || ReportMissing(clock.Elapsed);
    }

    private bool ReportMissing(TimeSpan after)
    {
        var missing = string.Join(", ", Enumerable.Range(1, _joined.Length).Where(i => !_joined[i - 1]).Select(i => $"{i} ({Flow(_worlds[i - 1])?.ActiveStateName})"));
        _output.WriteLine($"splashmoor: bot {missing} joined no room within {after.TotalSeconds:0.0} s.");
        return false;
    }

    private void Step()
    {
        for (var i = 0; i < _worlds.Count; i++)
        {
            var world = _worlds[i];
            world.Step(FrameSeconds);
            if (!_joined[i] && Flow(world) is { } flow && s_inRoom.Contains(flow.ActiveStateName))
            {
                _joined[i] = true;
                _output.WriteLine($"Bot {i + 1} joined {flow.Variables.Find<FsmString>("roomName")?.Value}.");
            }
        }
    }

    private static StateMachine? Flow(World world) => world.Find("Flow")?.GetComponent<StateMachine>();

    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
        _worlds.Clear();
    }
}

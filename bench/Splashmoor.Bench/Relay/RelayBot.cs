/*
 * Drives one simulated player through a world that holds its network client. The caller must keep
 * calling Step, since connecting, joining and spawning are awaited by stepping the bots until
 * their state changes. The order is Connect, EnterRoom once connected, then SpawnCraft once in the
 * room; from there the probe on each craft reports to the sink passed in, which several bots may
 * share.
 */
using System.Diagnostics;
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;

namespace Splashmoor.Bench.Relay;

/// <summary>One player's machine: a world with its client, which joins a room and drives a craft there.</summary>
internal sealed class RelayBot : IDisposable
{
    public const string Template = "relay craft";

    private readonly string _room;
    private readonly bool _creates;
    private readonly LatencySink _sink;
    private readonly int _callsPerSecond;
    private long _lastStep = Stopwatch.GetTimestamp();
    private bool _asked;

    public RelayBot(NetSettings settings, string room, bool creates, LatencySink sink, int serializationRate, int callsPerSecond)
    {
        _room = room;
        _creates = creates;
        _sink = sink;
        _callsPerSecond = callsPerSecond;
        World = new World();
        Client = new NetClient(settings) { SendRate = 1000, SerializationRate = serializationRate };
        World.AddSystem(Client);
        // The factory is registered before connecting, so the template is known by the time any
        // craft is instantiated; the view observes the probe, which ties the probe to
        // serialization.
        World.Templates.Register(Template, () =>
        {
            var craft = new GameObject(Template);
            var view = craft.AddComponent<NetworkView>();
            var probe = craft.AddComponent<LatencyProbe>();
            probe.Sink = _sink;
            probe.CallsPerSecond = _callsPerSecond;
            view.ObservedComponents.Add(probe);
            return craft;
        });
    }

    public World World { get; }

    public NetClient Client { get; }

    public GameObject? Craft { get; private set; }

    public bool IsCreator => _creates;

    public bool IsConnected => Client.State == ClientState.ConnectedToMasterServer;

    public bool InRoom => Client.InRoom;

    public void Connect() => Client.ConnectUsingSettings();

    public void EnterRoom()
    {
        // The join sequence calls this for creators first and then for all bots, so the flag keeps
        // a creator from asking twice.
        if (_asked)
        {
            return;
        }

        _asked = true;
        if (_creates)
        {
            Client.CreateRoom(_room, new RoomOptions { MaxPlayers = 8 });
        }
        else
        {
            Client.JoinRoom(_room);
        }
    }

    public void SpawnCraft() => Craft ??= Client.Instantiate(Template, Vector3.Zero, Quaternion.Identity);

    /// <summary>A frame of the real time since the last one.</summary>
    public void Step()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = (float)Stopwatch.GetElapsedTime(_lastStep, now).TotalSeconds;
        _lastStep = now;
        // Caps a long frame: after a 0.5 s stall the world advances 0.1 s and the other 0.4 s is
        // dropped, because _lastStep has already moved on.
        World.Step(Math.Min(seconds, 0.1f));
    }

    public void Dispose() => World.Dispose();
}

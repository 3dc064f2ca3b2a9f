/*
 * Puts three players in one room and feeds the first, a, two streams of mutated messages until
 * both quotas are met or 60 seconds pass. Only a connects through proxies; b and c reach the
 * server directly. Warm makes valid traffic, which the game proxy captures as seeds for the
 * injected stream, and returns valid requests as seeds for what c sends. The loop then injects,
 * relays, exchanges numbered calls between a and b, and steps the worlds with Frame, which
 * collects exceptions for the assertions at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Fuzzing;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Tests.Objects;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Net.Views;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Net.Tests.Fuzz;

/// <summary>
/// A real client in a real world, in a room on the real server behind a pass-through that slips malformed server
/// messages in among the real ones, while another player sends malformed content for the server to relay. The world
/// keeps stepping, the drops are logged at a rate limit, and two players' numbered calls all arrive in order.
/// </summary>
public sealed class ClientFuzzTests
{
    private const int InjectedInputs = 40_000;
    private const int RelayedInputs = 10_000;
    /// <summary>
    /// The log bounds at the end of the test are computed from this and UnusableLinesPerInterval,
    /// so both must agree with the pace at which the client really logs.
    /// </summary>
    private const double LogIntervalSeconds = 5;
    private const int UnusableLinesPerInterval = 5;

    // A well-formed answer steers the session as the server may (a join that failed, a player who left, a view
    // destroyed); only what would be dropped, and content, is slipped in.
    private static readonly HashSet<Type> Steering =
    [
        typeof(Welcome), typeof(AuthenticateResponse), typeof(GameServerRedirect), typeof(JoinedRoomResponse),
        typeof(OperationResponse), typeof(PlayerLeftEvent), typeof(DestroyEvent), typeof(DestroyPlayerObjectsEvent),
    ];

    // What a player may send that the server relays to the others.
    private static readonly HashSet<Type> Relayed =
    [
        typeof(RpcRequest), typeof(SerializeRequest), typeof(SetPropertiesRequest), typeof(InstantiateRequest),
        typeof(OwnershipRequest), typeof(SetNickNameRequest), typeof(DestroyRequest),
    ];

    [Fact]
    public void MalformedServerAndRelayedMessages_DroppedWhileTheWorldStepsAndPlayersRelay()
    {
        // Set far above what the loop sends, so that c's flood is not held back by the operation
        // limit.
        using var server = new TestServer(s => s.MaxOperationsPerSecond = 10_000_000);
        using var game = new MessageProxy(server.Server.GameServerPort);
        // The master's redirect names the real game port. Without the rewrite a would go straight
        // there, and the game proxy would have nothing to capture and no client to inject to.
        using var master = new MessageProxy(server.Server.MasterPort, m => m is GameServerRedirect r ? Redirect(r, game.Port) : m);
        var proxied = server.ClientSettings();
        proxied.UseNameServer = false;
        proxied.MasterPort = master.Port;
        game.StartCapture();
        // The joining order fixes the actor numbers: a is 1, b is 2 and c is 3. The sender numbers
        // given to NumberedCalls and the actor targeted in Warm depend on it.
        using var a = Player(proxied, "a", c => c.CreateRoom("pool", new RoomOptions()));
        using var b = Player(server.ClientSettings(), "b", c => c.JoinRoom("pool"), a);
        using var c = Player(server.ClientSettings(), "c", c => c.JoinRoom("pool"), a, b);
        var hostileSeeds = Warm(a, b, c);
        var traffic = game.StopCapture();
        var inputs = new MalformedInputs(traffic, seed: 1);
        var hostile = new MalformedInputs(hostileSeeds, seed: 2);

        var faults = new List<Exception>();
        var ab = new NumberedCalls(a, b, 1);
        var ba = new NumberedCalls(b, a, 2);
        var (injected, relayed, next, nextHostile) = (0, 0, 0L, 0L);
        var clock = Stopwatch.StartNew();
        var worldStart = a.World.Time.ElapsedDouble;
        while ((injected < InjectedInputs || relayed < RelayedInputs) && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            for (var k = 0; k < 32 && injected < InjectedInputs; k++)
            {
                var bytes = inputs.Next(next);
                // A refused injection leaves next unchanged, so the same input is offered again
                // after a frame. A steering input is never injected: next moves past it, but it
                // does not count towards the quota.
                if (!IsSteering(bytes) && !game.Inject(bytes))
                {
                    break;
                }

                next++;
                injected += IsSteering(bytes) ? 0 : 1;
            }

            // Mutated requests that no longer decode, or decode to a type outside Relayed, are
            // skipped. Each frame therefore makes up to 256 tries to find at most 8 messages for c
            // to send.
            for (var (tries, now) = (0, 0); tries < 256 && now < 8 && relayed < RelayedInputs; tries++)
            {
                if (Wire.TryDeserialize(hostile.Next(nextHostile++), out var message) && message is not null && Relayed.Contains(message.GetType()))
                {
                    c.Client.Enqueue(message);
                    (relayed, now) = (relayed + 1, now + 1);
                }
            }

            ab.SendIfRoom();
            ba.SendIfRoom();
            Frame(faults, a, b, c);
        }

        // The drop log is paced on the world's time, which runs a frame a step.
        var worldSeconds = a.World.Time.ElapsedDouble - worldStart;
        // Up to eight calls each way may still be travelling when the loop ends, so they are let
        // in before the order is checked.
        Steps.Until(() => ab.AllArrived && ba.AllArrived, a, b, c);
        Assert.Empty(faults);
        // The loop also ends on the clock; this fails a run that was too slow to reach its quotas.
        Assert.Equal((InjectedInputs, RelayedInputs), (injected, relayed));
        Assert.True(a.Client.InRoom, $"The client left the room: {a.Client.State}");
        ab.AssertInOrder();
        ba.AssertInOrder();
        Assert.True(ab.Sent > 100 && ba.Sent > 100, $"Only {ab.Sent} and {ba.Sent} calls were relayed.");
        var drops = a.Log.Warnings.Count(w => w.Message.Contains("Dropped a malformed", StringComparison.Ordinal));
        // For example, 12 world seconds give 12 / 5 + 1 = 3.4, so at most 3 drop lines.
        Assert.InRange(drops, 1, (worldSeconds / LogIntervalSeconds) + 1);
        Assert.DoesNotContain(a.Log.Entries, e => e.Message.Contains(" failed", StringComparison.Ordinal));
        // Dropped messages and unusable content each have their pace; nothing else is written.
        Assert.InRange(a.Log.Entries.Count, drops, ((worldSeconds / LogIntervalSeconds) + 1) * (1 + UnusableLinesPerInterval));
    }

    private static GameServerRedirect Redirect(GameServerRedirect redirect, int port) => new()
    {
        Operation = redirect.Operation, RoomName = redirect.RoomName, Host = redirect.Host, Port = port, Token = redirect.Token,
    };

    private static Peer Player(NetSettings settings, string nick, Func<NetClient, bool> join, params Peer[] others)
    {
        // The world is furnished between connecting and joining, so what Furnish sets up is there
        // when the room's first messages arrive.
        var peer = Steps.Connected(settings, nick);
        ObjectRoom.Furnish(peer);
        Steps.Joined(peer, join, others);
        return peer;
    }

    /// <summary>Real traffic of every kind a room sees, for the proxy to capture; and what a hostile player sends, to mutate.</summary>
    private static List<byte[]> Warm(Peer a, Peer b, Peer c)
    {
        Steps.Until(() => a.Client.CurrentRoom!.PlayerCount == 3 && b.Client.CurrentRoom!.PlayerCount == 3, a, b, c);
        GameObject Spawn(Peer p)
        {
            // Several worlds live in this process, so the spawn runs with p's own world entered.
            using (p.World.Enter())
            {
                return p.Client.Instantiate(ObjectRoom.Template, Vector3.One, Quaternion.Identity, data: [1, "d"])!;
            }
        }

        var bObject = Spawn(b);
        bObject.GetComponent<Probe>()!.Write = () => [1f, "s", 3];
        var cView = Spawn(c).GetComponent<NetworkView>()!;
        Assert.True(b.Client.GetView(ObjectRoom.SceneViewId)!.Rpc("Hit", RpcTarget.Others, "seed"));
        Assert.True(b.Client.GetView(ObjectRoom.SceneViewId)!.Rpc("Sum", RpcTarget.AllBuffered, 2, 0.5f));
        Assert.True(b.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["lap"] = 1, ["v"] = new object?[] { 1.5f, "x" } }));
        Assert.True(b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["team"] = "red" }));
        b.Client.NickName = "bee";
        // Waits until a has read b's serialized values and run the Sum call (2 + 0.5, from actor
        // 2). Since a sits behind the proxy, whatever it has received is already in the capture.
        Steps.Until(() => ObjectRoom.ProbeOf(a, bObject.GetComponent<NetworkView>()!.ViewId) is { Reads.Count: > 0 } && ObjectRoom.Scene(a).Has("Sum:2.5 from 2"), a, b, c);

        // Valid requests as they stand; MalformedInputs does the mutating. They aim at the scene
        // view and at c's own view and actor, so some mutations stay plausible enough to be
        // relayed.
        Message[] hostile =
        [
            new RpcRequest { ViewId = ObjectRoom.SceneViewId, Method = "Hit", Arguments = ["x"], Target = RpcTarget.Others },
            new RpcRequest { ViewId = ObjectRoom.SceneViewId, Method = "Sum", Arguments = [2, 0.5f], Target = RpcTarget.AllBuffered },
            new RpcRequest { ViewId = cView.ViewId, Method = "mark", Target = RpcTarget.All },
            new SerializeRequest { Updates = [new ViewUpdate { ViewId = cView.ViewId, Values = [1f, "s", new object?[] { 2, null }] }] },
            new SetPropertiesRequest { TargetActor = 0, Properties = new() { ["lap"] = 2, ["t"] = new byte[] { 1 } } },
            new SetPropertiesRequest { TargetActor = 3, Properties = new() { ["team"] = "blue" } },
            new InstantiateRequest { Template = ObjectRoom.Template, ViewIds = [cView.ViewId + 1], Ownership = [OwnershipOption.Fixed], Data = [1] },
            new OwnershipRequest { ViewId = cView.ViewId, NewOwner = 1 },
            new SetNickNameRequest { NickName = "sea" },
        ];
        return [.. hostile.Select(Wire.Serialize)];
    }

    /// <summary>
    /// Bytes count as steering only if they pass validation under the client's limits. A broken
    /// Welcome, for instance, returns false and is injected, since the client should drop it.
    /// </summary>
    private static bool IsSteering(byte[] bytes) =>
        MessageValidator.TryDecode(bytes, MessageLimits.Client, out var message, out _) && Steering.Contains(message!.GetType());

    private static void Frame(List<Exception> faults, params Peer[] peers)
    {
        foreach (var peer in peers)
        {
            // Caught per peer, so that a fault in one world neither stops the others from stepping
            // nor ends the run before it is reported.
            try
            {
                peer.World.Step(Steps.FrameSeconds);
            }
            catch (Exception e)
            {
                faults.Add(e);
            }
        }

        Thread.Sleep(1);
    }

    /// <summary>Numbered calls from one player's scene view to another's, a few in flight at a time.</summary>
    private sealed class NumberedCalls(Peer from, Peer to, int sender)
    {
        private readonly List<string> _received = [];
        /// <summary>
        /// Index of the first entry in the receiver's Calls not yet examined. Each read of Received
        /// resumes from here, so no call is collected twice.
        /// </summary>
        private int _seen;

        public int Sent { get; private set; }

        public bool AllArrived => Received.Count >= Sent;

        public void SendIfRoom()
        {
            // With 10 sent and 2 received nothing more goes out until another arrives, which keeps
            // at most eight in flight.
            if (Sent - Received.Count < 8)
            {
                Assert.True(from.Client.GetView(ObjectRoom.SceneViewId)!.Rpc("Hit", RpcTarget.Others, $"n{++Sent}"));
            }
        }

        /// <summary>
        /// Exact equality with 1 to Sent catches a lost or duplicated call as well as a reordered
        /// one.
        /// </summary>
        public void AssertInOrder() => Assert.Equal(Enumerable.Range(1, Sent).Select(n => $"Hit:n{n} from {sender}"), Received);

        private List<string> Received
        {
            get
            {
                var calls = ObjectRoom.Scene(to).Calls;
                for (; _seen < calls.Count; _seen++)
                {
                    // The same view also records other Hit calls, such as b's "seed" from Warm.
                    // The "n" prefix and the sender's number pick out this pair's own.
                    if (calls[_seen].StartsWith("Hit:n", StringComparison.Ordinal) && calls[_seen].EndsWith($" from {sender}", StringComparison.Ordinal))
                    {
                        _received.Add(calls[_seen]);
                    }
                }

                return _received;
            }
        }
    }
}

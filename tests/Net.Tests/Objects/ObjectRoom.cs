using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;
using Splashmoor.Server;

namespace Splashmoor.Net.Tests.Objects;

/// <summary>
/// A room on a real server with players joined in order (the first is the master client). Each player's world has
/// a scene view with a probe, and the template "probe": an object with a view that observes its probe.
/// </summary>
public sealed class ObjectRoom : IDisposable
{
    public const string Template = "probe";
    public const int SceneViewId = 1;

    private readonly RoomOptions _options;
    private readonly List<Peer> _gone = [];

    public ObjectRoom(int players, RoomOptions? options = null, OwnershipOption ownership = OwnershipOption.Fixed, Action<ServerSettings>? server = null)
    {
        Server = new TestServer(server);
        _options = options ?? new RoomOptions();
        TemplateOwnership = ownership;
        for (var i = 0; i < players; i++)
        {
            Join();
        }
    }

    public TestServer Server { get; }

    public List<Peer> Peers { get; } = [];

    /// <summary>The ownership option of the template's and the scene's views.</summary>
    public OwnershipOption TemplateOwnership { get; }

    public Peer this[int index] => Peers[index];

    public Peer Join()
    {
        var nick = ((char)('a' + Peers.Count)).ToString();
        var peer = Steps.Connected(Server, nick);
        Furnish(peer, TemplateOwnership);
        var others = Peers.ToArray();
        Steps.Joined(peer, c => Peers.Count == 0 ? c.CreateRoom("pool", _options) : c.JoinRoom("pool"), others);
        Peers.Add(peer);
        Until(() => Peers.All(p => p.Client.CurrentRoom!.PlayerCount == Peers.Count));
        return peer;
    }

    public void Until(Func<bool> condition) => Steps.Until(condition, [.. Peers]);

    public static Probe Scene(Peer peer) => peer.Client.GetView(SceneViewId)!.GetComponent<Probe>()!;

    public static Probe? ProbeOf(Peer peer, int viewId) => peer.Client.GetView(viewId)?.GetComponent<Probe>();

    /// <summary>Sends a marker through the scene view to everybody and waits for it, so that whatever was sent before has arrived.</summary>
    public void Settle(Peer sender)
    {
        var marks = Peers.Sum(p => Scene(p).Calls.Count(c => c.StartsWith("mark", StringComparison.Ordinal)));
        Assert.True(sender.Client.GetView(SceneViewId)!.Rpc("mark", RpcTarget.AllViaServer));
        Until(() => Peers.Sum(p => Scene(p).Calls.Count(c => c.StartsWith("mark", StringComparison.Ordinal))) == marks + Peers.Count);
    }

    public void Leave(Peer peer)
    {
        Assert.True(peer.Client.LeaveRoom());
        Peers.Remove(peer);
        _gone.Add(peer);
        Steps.Until(() => peer.Client.CurrentRoom is null && Peers.All(p => p.Client.CurrentRoom!.PlayerCount == Peers.Count), [peer, .. Peers]);
    }

    /// <summary>Error lines that any player logged, apart from the expected ones.</summary>
    public IEnumerable<string> UnexpectedErrors(params string[] expected) => Peers.SelectMany(p => p.UnexpectedErrors(expected));

    public void Dispose()
    {
        foreach (var peer in Peers.Concat(_gone))
        {
            peer.Dispose();
        }

        Server.Dispose();
    }

    /// <summary>The probe template, and the scene's probe object, both with views of the given ownership option.</summary>
    public static void Furnish(Peer peer, OwnershipOption ownership = OwnershipOption.Fixed)
    {
        peer.World.Templates.Register(Template, () => MakeProbeObject(Template, ownership));
        using (peer.World.Enter())
        {
            MakeProbeObject("scene", ownership);
        }
    }

    /// <summary>An object with a view that observes its probe.</summary>
    private static GameObject MakeProbeObject(string name, OwnershipOption ownership)
    {
        var go = new GameObject(name);
        var view = go.AddComponent<NetworkView>();
        view.OwnershipTransfer = ownership;
        view.ObservedComponents.Add(go.AddComponent<Probe>());
        return go;
    }
}

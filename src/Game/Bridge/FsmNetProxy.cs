using System.Text;
using Splashmoor.Engine.Core;
using Splashmoor.Net;
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

/// <summary>
/// The one scene proxy of a running game, on the object named "Fsm Net Proxy": it survives scene loads, watches the
/// client state, and writes the event lines that every bridge component shares. A later one destroys its own object.
/// </summary>
[ContentType]
internal sealed partial class FsmNetProxy : FsmNetProxyBase, INetObservable
{
    /// <summary>The name of the scene object that carries the proxy, by which object proxies find it.</summary>
    public const string ObjectName = "Fsm Net Proxy";

    public FsmNetProxy() : base(logMessageInfo: false)
    {
    }

    public ClientState lastConnectionState = ClientState.PeerCreated;

    /// <summary>The sender of the last remote state-machine event this proxy received.</summary>
    public Player? lastMessageNetPlayer;

    /// <summary>The registered scene proxy of the world being stepped; none once it is destroyed.</summary>
    public static FsmNetProxy? Instance => Registration(World.Current).Instance;

    /// <summary>The registered scene proxy of <paramref name="world"/>, for code that runs on behalf of that world even outside its step.</summary>
    internal static FsmNetProxy? InstanceIn(World world) => Registration(world).Instance;

    /// <summary>
    /// Writes the line of an event broadcast for a callback, with the registered proxy as its context, while one is
    /// registered and its <see cref="debug"/> is on; <paramref name="data"/> is shown in its order, or its absence noted.
    /// </summary>
    public static void LogEventBroadcasting(string source, string callbackName, string eventName, IEnumerable<KeyValuePair<string, string>>? data) =>
        LogEventBroadcasting(World.Current, source, callbackName, eventName, data);

    internal static void LogEventBroadcasting(World world, string source, string callbackName, string eventName, IEnumerable<KeyValuePair<string, string>>? data)
    {
        if (Registration(world).Instance is not { debug: true } proxy)
            return;
        var text = data is null ? "No Data associated with this event" : DataText(data);
        world.Log.Info(BroadcastLine(source, callbackName, eventName, text), proxy);
    }

    internal static string BroadcastLine(string source, string callbackName, string eventName, string dataText) =>
        source + " Received Callback <color=fuchsia>" + callbackName + "</color> Broadcasting global Event <color=fuchsia>" + eventName + "</color>\n" + dataText;

    internal static string DataText(IEnumerable<KeyValuePair<string, string>> data)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in data)
            text.Append("<color=darkblue>").Append(key).Append("</color>=<color=<darkblue>").Append(value).Append("</color> ");
        return text.ToString();
    }

    protected override void Awake()
    {
        var registration = Registration(World);
        if (registration.Instance is { } registered && registered != this)
        {
            GameObject.Destroy();
            return;
        }
        registration.Instance = this;
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start() => ReportMachinesWithoutObjectProxy();

    protected override void Update() => Update_connectionStateWatcher();

    public void Update_connectionStateWatcher() => ClientStateWatch.Update(World, ref lastConnectionState, debug, string.Empty);

    /// <summary>Hands a view to a player: element 0 the view, element 1 the player. Granted whatever the view's own option; the server has the last word.</summary>
    public void OnOwnershipRequest(object?[]? viewAndPlayer) => OwnershipRequests.Grant(World, viewAndPlayer, debug);

    /// <summary>The proxy's own view carries nothing of it.</summary>
    public void OnNetSerializeView(NetStream stream, NetMessageInfo info)
    {
    }

    private static Registered<FsmNetProxy> Registration(World world) => world.Services.GetOrAdd(static () => new Registered<FsmNetProxy>());
}

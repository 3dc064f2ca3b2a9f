using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Runtime;
using Splashmoor.Net;
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Bridge;

/// <summary>
/// Turns the client's callbacks into global state-machine events and keeps the data of the last one of each kind.
/// Player arrivals and departures wait in a stack and go out one a frame, the newest first.
/// </summary>
[ContentType]
internal sealed partial class FsmNetCallbacksProxy : NetCallbackTarget
{
    public const string DebugLabelPrefix = "<color=navy>Fsm Net proxy: </color>";

    public bool debug = true;

    public Stack<NetCallbackInfo> NetCallbacksStack = new();

    public ClientState lastConnectionState = ClientState.PeerCreated;

    public Player? lastMessageNetPlayer;

    public NetCallbacks LastCallback = NetCallbacks.Unknown;

    public string LastCallbackEvent = string.Empty;

    public DisconnectCause lastDisconnectCause = DisconnectCause.None;

    public IReadOnlyDictionary<string, object?>? lastCustomAuthenticationResponse;

    public short LastCreateRoomFailedReturnCode;

    public string LastCreateRoomFailedMessage = string.Empty;

    public short LastJoinRoomFailedReturnCode;

    public string LastJoinRoomFailedMessage = string.Empty;

    public short LastJoinRandomRoomFailedReturnCode;

    public string LastJoinRandomRoomFailedMessage = string.Empty;

    public IReadOnlyList<FriendInfo>? LastFriendList;

    public IReadOnlyList<LobbyStatistics>? lastlobbyStatistics;

    public IReadOnlyList<RoomInfo>? LastRoomList;

    public PropertyTable? LastRoomPropertiesThatChanged;

    public PropertyTable? LastPlayerPropertiesUpdate;

    public RegionList? LastRegionHandler;

    public OperationResult? LastWebRpcResponse;

    /// <summary>The data of the last callback that carries any, as text, for display.</summary>
    public OrderedDictionary<string, string> _LastCallbackDataDebug = [];

    /// <summary>The relay created last in the world being stepped; none once it is destroyed.</summary>
    public static FsmNetCallbacksProxy? Instance => Registration(World.Current).Instance;

    /// <summary>The relay created last in <paramref name="world"/>, for code that runs on behalf of that world even outside its step.</summary>
    internal static FsmNetCallbacksProxy? InstanceIn(World world) => Registration(world).Instance;

    public static bool lastCreateRoomFailed
    {
        get => Shared(World.Current).LastCreateRoomFailed;
        set => Shared(World.Current).LastCreateRoomFailed = value;
    }

    public static bool lastJoinRoomFailed
    {
        get => Shared(World.Current).LastJoinRoomFailed;
        set => Shared(World.Current).LastJoinRoomFailed = value;
    }

    public static bool lastJoinRandomRoomFailed
    {
        get => Shared(World.Current).LastJoinRandomRoomFailed;
        set => Shared(World.Current).LastJoinRandomRoomFailed = value;
    }

    public static string lastAuthenticationDebugMessage
    {
        get => Shared(World.Current).LastAuthenticationDebugMessage;
        set => Shared(World.Current).LastAuthenticationDebugMessage = value ?? string.Empty;
    }

    public static bool lastAuthenticationFailed
    {
        get => Shared(World.Current).LastAuthenticationFailed;
        set => Shared(World.Current).LastAuthenticationFailed = value;
    }

    /// <summary>The number of rooms of the last room-list callback; -1 before the first.</summary>
    public int RoomListCount => LastRoomList?.Count ?? -1;

    protected override void Awake() => Registration(World).Instance = this;

    protected override void Update()
    {
        Update_connectionStateWatcher();
        ProcessCallbackStack();
    }

    public void Update_connectionStateWatcher() =>
        ClientStateWatch.Update(World, ref lastConnectionState, debug, DebugLabelPrefix);

    /// <summary>Broadcasts the player callback pushed last, if one waits.</summary>
    public void ProcessCallbackStack()
    {
        if (!NetCallbacksStack.TryPop(out var info))
            return;
        LastCallback = info.Callback;
        LastCallbackEvent = info.CallbackEvent;
        lastMessageNetPlayer = info.Player;
        BroadcastCallback();
    }

    /// <summary>Logs and broadcasts the event of <see cref="LastCallback"/>, with no event data.</summary>
    public void BroadcastCallback()
    {
        FsmNetProxy.LogEventBroadcasting(World, DebugLabelPrefix, LastCallback.ToString(), LastCallbackEvent, null);
        FsmRuntime.Of(World).Broadcast(LastCallbackEvent);
    }

    /// <summary>Hands a view to a player: element 0 the view, element 1 the player. Granted whatever the view's own option; the server has the last word.</summary>
    public void OnOwnershipRequest(object?[]? viewAndPlayer) => OwnershipRequests.Grant(World, viewAndPlayer, debug);

    private static Registered<FsmNetCallbacksProxy> Registration(World world) => world.Services.GetOrAdd(static () => new Registered<FsmNetCallbacksProxy>());

    private static RelayClassState Shared(World world) => world.Services.GetOrAdd(static () => new RelayClassState());
}

using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Views;

/// <summary>
/// Gives an object its network identity: a view id, an owner, a controller and a creator, each an actor number, and
/// the components whose state it carries. A view placed in a scene belongs to the room; one instantiated over the
/// network belongs to its creator until ownership moves.
/// </summary>
[ContentType]
public sealed class NetworkView : Component
{
    private NetClient? _client;
    private int _viewId;

    /// <summary>
    /// The id, the same on every machine. A scene view takes the lowest free scene id when it wakes; content that
    /// fixes the id sets it afterwards. The id of an instantiated view is the client's to give.
    /// </summary>
    public int ViewId
    {
        get => _viewId;
        set => Client.ChangeSceneViewId(this, value);
    }

    /// <summary>The owner's actor number; 0 for the room.</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>The actor number of the player who instantiated the view; 0 for a scene view and a room object.</summary>
    public int CreatorActorNumber { get; internal set; }

    /// <summary>The owner while it is an active player in the room, else the master client, who acts for the room.</summary>
    public int ControllerActorNumber => Client.ControllerOf(this);

    public Player? Owner => Client.CurrentRoom?.GetPlayer(OwnerActorNumber);

    public Player? Controller => Client.CurrentRoom?.GetPlayer(ControllerActorNumber);

    /// <summary>Whether this client controls the view: writes its serialization and acts for it. Outside a room every view is this machine's.</summary>
    public bool IsMine => !Client.InRoom || ControllerActorNumber == Client.LocalPlayer.ActorNumber;

    /// <summary>Loaded with the scene or instantiated as a room object, rather than belonging to a player.</summary>
    public bool IsSceneView => CreatorActorNumber == 0;

    public OwnershipOption OwnershipTransfer { get; set; } = OwnershipOption.Fixed;

    /// <summary>The components whose state each serialization update carries, in order; replace one by its position.</summary>
    public List<Component> ObservedComponents { get; } = [];

    /// <summary>The interest group given at instantiation.</summary>
    public byte Group { get; internal set; }

    /// <summary>The data given at instantiation; none for a scene view.</summary>
    public IReadOnlyList<object?>? InstantiationData { get; internal set; }

    /// <summary>The id of the first view of the instantiated object this view came with; 0 for a scene view.</summary>
    internal int InstantiationId { get; set; }

    internal NetClient Client => _client ??= NetClient.Of(World);

    /// <summary>Hands the view to a player, as its ownership option allows; the change comes back from the server.</summary>
    public bool TransferOwnership(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return Client.TransferOwnership(this, player.ActorNumber);
    }

    public bool TransferOwnership(int actorNumber) => Client.TransferOwnership(this, actorNumber);

    /// <summary>Asks for the view: taken at once when its option is takeover, asked of the owner when it is request.</summary>
    public bool RequestOwnership() => Client.RequestOwnership(this);

    /// <summary>Calls the handler of that name on this view's object on the players of the target group.</summary>
    public bool Rpc(string methodName, RpcTarget target, params object?[] parameters) =>
        Client.SendRpc(this, methodName, target, null, parameters);

    /// <summary>Calls the handler of that name on this view's object on one player's machine.</summary>
    public bool Rpc(string methodName, Player targetPlayer, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(targetPlayer);
        return Client.SendRpc(this, methodName, null, targetPlayer, parameters);
    }

    /// <summary>The observed components, for logs: their object and type names in order.</summary>
    public string ObservedComponentsToString() =>
        "[" + string.Join(", ", ObservedComponents.Select(c => c.IsAlive() ? $"{c.Name} ({c.GetType().Name})" : "null")) + "]";

    /// <summary>The plain text: id, object and whose it is.</summary>
    public override string ToString() => IsDestroyed
        ? "null"
        : string.Create(CultureInfo.InvariantCulture, $"View {ViewId} on '{Name}' ({(IsSceneView && OwnerActorNumber == 0 ? "scene" : $"owner #{OwnerActorNumber:00}")})");

    internal void SetViewId(int viewId) => _viewId = viewId;

    protected override void Awake() => Client.RegisterView(this);

    protected override void OnDestroy() => Client.UnregisterView(this);
}

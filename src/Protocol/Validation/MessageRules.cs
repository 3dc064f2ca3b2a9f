/*
 * Tests the values in a decoded message against rules its declaration cannot express, and returns
 * the text of the first broken rule or null. Check picks an arm by the message's runtime type and
 * chains small helpers with ??, so each runs only when those before it found nothing.
 * MessageValidator calls it after MessageShape has passed the message, and the arms depend on that
 * order: members declared non-null are dereferenced here without a test.
 */
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Protocol.Validation;

/// <summary>What one message type must hold beyond its declared shape: ids in their ranges, names in their lengths, counts that match.</summary>
internal static class MessageRules
{
    /// <summary>Views one instantiated object may carry.</summary>
    public const int MaxViewsPerObject = 64;

    /// <summary>Players a room may hold, and users it may expect.</summary>
    public const int MaxPlayers = 255;

    /// <summary>
    /// The order within an arm decides which error is reported when several apply. A type without
    /// an arm passes, so a new message carrying ids, names or paired arrays needs its own arm to
    /// get more than the shape check. Paired arrays, such as parameter keys and values or view ids
    /// and ownership options, must be equally long because entries belong together by index.
    /// </summary>
    public static string? Check(Message message, MessageLimits limits) => message switch
    {
        Hello m => Name(m.AppId, "The application id", limits) ?? Name(m.GameVersion, "The game version", limits),
        AuthenticateRequest m => UserId(m.UserId, limits) ?? Name(m.NickName, "The nick name", limits) ?? Name(m.Region, "The region", limits)
            ?? (m.ParameterKeys.Length != m.ParameterValues.Length || m.ParameterKeys.Length > limits.MaxTableCount
                ? "The authentication parameters are malformed." : null),
        JoinLobbyRequest m => Name(m.LobbyName, "The lobby name", limits),
        CreateRoomRequest m => Name(m.RoomName, "The room name", limits) ?? Name(m.LobbyName, "The lobby name", limits)
            ?? Options(m.Options, limits) ?? Users(m.ExpectedUsers, limits),
        JoinRoomRequest m => Name(m.RoomName, "The room name", limits) ?? Users(m.ExpectedUsers, limits),
        JoinRandomRoomRequest m => Name(m.LobbyName, "The lobby name", limits) ?? Users(m.ExpectedUsers, limits),
        FindFriendsRequest m => m.UserIds.Length > limits.MaxTableCount ? "Too many user ids." : UserIds(m.UserIds, limits),
        GameJoinRequest m => Name(m.NickName, "The nick name", limits) ?? (m.Options is { } o ? Options(o, limits) : null) ?? Users(m.ExpectedUsers, limits),
        SetPropertiesRequest m => Actor(m.TargetActor),
        SetMasterClientRequest m => Actor(m.ActorNumber),
        CloseConnectionRequest m => Actor(m.ActorNumber),
        SetNickNameRequest m => Name(m.NickName, "The nick name", limits),
        GameServerRegistration m => Port(m.Port) ?? (m.Host.Length is 0 or > 255 ? "The host is not valid." : null),
        RoomListingUpdate m => m.Listing is { } l ? Listing(l, limits) : Name(m.RemovedRoom, "The room name", limits),
        RpcRequest m => Method(m.Method, limits) ?? View(m.ViewId) ?? Actor(m.TargetActor),
        RpcEvent m => Method(m.Method, limits) ?? View(m.ViewId) ?? Actor(m.SenderActor),
        RemoveBufferedRpcsRequest m => Actor(m.ActorNumber),
        InstantiateRequest m => Instantiation(m, limits),
        InstantiateEvent m => Actor(m.SenderActor) ?? Instantiation(m.Object, limits),
        DestroyRequest m => View(m.ViewId),
        DestroyEvent m => View(m.ViewId),
        DestroyPlayerObjectsRequest m => Actor(m.ActorNumber),
        OwnershipRequest m => View(m.ViewId) ?? Actor(m.NewOwner),
        OwnershipRequestEvent m => View(m.ViewId) ?? Actor(m.RequestingActor),
        OwnershipChangedEvent m => View(m.ViewId) ?? Actor(m.NewOwner) ?? Actor(m.PreviousOwner),
        SceneViewsRequest m => m.ViewIds.Length == m.Ownership.Length && m.ViewIds.All(id => ViewIds.IsInRangeOf(id, 0))
            ? null : "Scene views have ids from 1 to 999, each with its ownership option.",
        SerializeRequest m => Updates(m.Updates),
        SerializeEvent m => Actor(m.SenderActor) ?? Updates(m.Updates),
        GameServerRedirect m => Port(m.Port) ?? (m.Host.Length == 0 ? "The game server's host is missing." : null),
        JoinedRoomResponse m => Actor(m.ActorNumber),
        _ => null,
    };

    /// <summary>Options of a room to create; the time-to-live caps are the server's business, not the message's.</summary>
    public static string? Options(RoomOptionsData options, MessageLimits limits)
    {
        // A null Plugins passes, since comparing a null length with a number is false.
        if (options.LobbyProperties.Length > limits.MaxTableCount || options.Plugins?.Length > limits.MaxTableCount
            || options.LobbyProperties.Any(p => p.Length == 0 || p.Length > limits.MaxNameLength))
        {
            return "The room's lobby properties are not valid.";
        }

        // A PlayerTtl of -1 is accepted and -2 is not; EmptyRoomTtl starts at 0.
        return options.PlayerTtl < -1 || options.EmptyRoomTtl < 0 ? "The room's times to live are not valid." : null;
    }

    /// <summary>
    /// Serves both the request and the event, which carries the same data with a sender.
    /// </summary>
    private static string? Instantiation(InstantiateRequest m, MessageLimits limits)
    {
        if (m.Template.Length == 0 || m.Template.Length > limits.MaxNameLength)
        {
            return $"A template name has 1 to {limits.MaxNameLength} characters.";
        }

        // The lengths are tested first, so the finite test runs over exactly 3 + 4 = 7 numbers. It
        // refuses NaN as well as both infinities.
        if (m.Position.Length != 3 || m.Rotation.Length != 4 || m.Position.Concat(m.Rotation).Any(v => !float.IsFinite(v)))
        {
            return "An instantiation needs a finite position and rotation.";
        }

        // The count is tested first, so Distinct never sees more than 64 ids. Two equal ids leave
        // one after Distinct, which differs from the length of 2 and fails.
        if (m.ViewIds.Length is 0 or > MaxViewsPerObject || m.Ownership.Length != m.ViewIds.Length
            || !m.ViewIds.All(ViewIds.IsValid) || m.ViewIds.Distinct().Count() != m.ViewIds.Length)
        {
            return $"An instantiated object carries 1 to {MaxViewsPerObject} distinct valid views, each with its ownership option.";
        }

        return null;
    }

    /// <summary>
    /// Both counts may be anything from 0 to 255, and they are not compared with each other.
    /// </summary>
    private static string? Listing(RoomListingData l, MessageLimits limits) =>
        Name(l.Name, "The room name", limits) ?? Name(l.GameVersion, "The game version", limits) ?? Name(l.LobbyName, "The lobby name", limits)
        ?? UserIds(l.UserIds, limits) ?? Users(l.ExpectedUsers, limits)
        ?? (l.ActivePlayers is < 0 or > MaxPlayers || l.TakenSlots is < 0 or > MaxPlayers ? "The player counts are not valid." : null);

    /// <summary>
    /// An empty array passes, since All holds when there is nothing to test.
    /// </summary>
    private static string? Updates(ViewUpdate[] updates) =>
        updates.All(u => ViewIds.IsValid(u.ViewId)) ? null : "A serialization update names no valid view.";

    /// <summary>
    /// Null means that no users are named. The count is held to MaxPlayers rather than to the
    /// limits, so 255 entries pass and 256 do not.
    /// </summary>
    private static string? Users(string[]? users, MessageLimits limits) =>
        users is null ? null : users.Length > MaxPlayers ? "Too many expected users." : UserIds(users, limits);

    /// <summary>
    /// An empty id in a list is refused, whereas UserId below lets a lone id be empty or null.
    /// </summary>
    private static string? UserIds(string[] ids, MessageLimits limits) =>
        ids.All(u => u.Length > 0 && u.Length <= limits.MaxUserIdLength) ? null : $"A user id has 1 to {limits.MaxUserIdLength} characters.";

    private static string? UserId(string? id, MessageLimits limits) =>
        id?.Length > limits.MaxUserIdLength ? $"A user id has at most {limits.MaxUserIdLength} characters." : null;

    /// <summary>
    /// Null and empty both pass: a null length compares as false. At the default limit of 64, a
    /// name of 64 characters passes and one of 65 fails.
    /// </summary>
    private static string? Name(string? name, string what, MessageLimits limits) =>
        name?.Length > limits.MaxNameLength ? $"{what} has at most {limits.MaxNameLength} characters." : null;

    /// <summary>
    /// Stricter than Name: an empty method name is an error here.
    /// </summary>
    private static string? Method(string method, MessageLimits limits) =>
        method.Length == 0 || method.Length > limits.MaxNameLength ? $"A remote call needs a method name of 1 to {limits.MaxNameLength} characters." : null;

    private static string? View(int viewId) => ViewIds.IsValid(viewId) ? null : $"{viewId} is not a valid view id.";

    /// <summary>
    /// Only negative numbers are refused. Zero passes, and whether such an actor is in the room is
    /// not tested here.
    /// </summary>
    private static string? Actor(int actorNumber) => actorNumber < 0 ? $"{actorNumber} is not an actor number." : null;

    /// <summary>
    /// Takes an int, so 65536 is refused instead of wrapping to 0 as it would in a ushort.
    /// </summary>
    private static string? Port(int port) => port is > 0 and <= 65535 ? null : $"{port} is not a port.";
}

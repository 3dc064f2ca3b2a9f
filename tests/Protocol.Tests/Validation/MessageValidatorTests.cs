/*
 * Runs MessageValidator.Validate with the client's limits over server messages that must be
 * refused and others that must pass. Validate returns null for a good message and an error
 * otherwise, so the two theories assert opposite results. Instantiated supplies a valid event to
 * both lists and lets a case spoil one part of it.
 */
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Validation;

namespace Splashmoor.Protocol.Tests.Validation;

/// <summary>What the client drops before acting on it: each of these would otherwise throw inside its dispatch.</summary>
public sealed class MessageValidatorTests
{
    /// <summary>
    /// The unspoiled event is itself a case in WellFormed, so a refusal of a spoiled one can only
    /// come from the change made to it.
    /// </summary>
    private static InstantiateEvent Instantiated(Action<InstantiateRequest> spoil)
    {
        var request = new InstantiateRequest { Template = "t", ViewIds = [1001], Ownership = [OwnershipOption.Fixed] };
        spoil(request);
        return new InstantiateEvent { SenderActor = 1, Object = request };
    }

    /// <summary>
    /// The null! entries silence the compiler only; the members really are null, as a nil in a
    /// packet would leave them. The rotation has its four numbers, so it is the NaN that must be
    /// refused, and the case without options has one view id against zero ownership entries.
    /// </summary>
    public static TheoryData<string, Message> Malformed => new()
    {
        { "short position", Instantiated(i => i.Position = [1, 2]) },
        { "endless rotation", Instantiated(i => i.Rotation = [0, 0, 0, float.NaN]) },
        { "views without options", Instantiated(i => i.Ownership = []) },
        { "nil object", new InstantiateEvent { Object = null! } },
        { "nil method", new RpcEvent { ViewId = 1001, Method = null! } },
        { "nil player", new JoinedRoomResponse { Players = [null!] } },
        { "nil room in a list", new RoomListEvent { Rooms = [null!] } },
        { "nil joined player", new PlayerJoinedEvent { Player = null! } },
        { "redirect to port 0", new GameServerRedirect { Host = "h", Port = 0 } },
        { "nil update values", new SerializeEvent { Updates = [new ViewUpdate { ViewId = 1001, Values = null! }] } },
        { "unknown ownership", new OwnershipChangedEvent { ViewId = 0 } },
        { "nil regions", new AuthenticateResponse { Regions = null! } },
    };

    /// <summary>
    /// The name of the case is the assertion message, so a failure tells which message got through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void ServerMessage_Malformed_IsRefused(string what, Message message) =>
        Assert.True(MessageValidator.Validate(message, MessageLimits.Client) is not null, what);

    /// <summary>
    /// Marks where null is allowed: as a single argument, as a single update value and as a
    /// player's UserId. A null in place of the whole values array is refused above.
    /// </summary>
    public static TheoryData<Message> WellFormed => new()
    {
        Instantiated(_ => { }),
        new RpcEvent { ViewId = 1001, Method = "m", Arguments = [1, null, "x"] },
        new JoinedRoomResponse { Room = new RoomData(), Players = [new PlayerData { UserId = null }] },
        new GameServerRedirect { Host = "h", Port = 5056, Token = "t" },
        new SerializeEvent { SenderActor = 2, Updates = [new ViewUpdate { ViewId = 2001, Values = [1f, null] }] },
    };

    [Theory]
    [MemberData(nameof(WellFormed))]
    public void ServerMessage_WellFormed_Passes(Message message) =>
        Assert.Null(MessageValidator.Validate(message, MessageLimits.Client));
}

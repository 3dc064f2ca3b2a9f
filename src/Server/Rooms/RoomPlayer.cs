using System.Security.Cryptography;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.Rooms;

/// <summary>A player's place in a room; it outlives the connection while the player is inactive.</summary>
internal sealed class RoomPlayer
{
    public RoomPlayer(string roomName, int actorNumber, string userId)
    {
        RoomName = roomName;
        ActorNumber = actorNumber;
        UserId = userId;
    }

    public string RoomName { get; }

    public int ActorNumber { get; }

    public string UserId { get; }

    /// <summary>Handed to the client when it takes the place; taking the place back after a drop needs it.</summary>
    public string RejoinSecret { get; } = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18));

    public string NickName { get; set; } = "";

    public int PlayerNumber { get; set; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>The connection while the player is active; none while inactive.</summary>
    public Session? Session { get; set; }

    public bool IsInactive => Session is null;

    public long InactiveUntilMs { get; set; }

    public PlayerData ToData(bool publishUserId) => new()
    {
        ActorNumber = ActorNumber,
        NickName = NickName,
        UserId = publishUserId ? UserId : null,
        IsInactive = IsInactive,
        CustomProperties = new(Properties),
        PlayerNumber = PlayerNumber,
    };
}

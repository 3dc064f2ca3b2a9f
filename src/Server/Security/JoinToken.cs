using MessagePack;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Security;

/// <summary>What the master decided for one client and one room; the game server acts on nothing else.</summary>
[MessagePackObject(AllowPrivate = true)]
internal sealed class JoinToken
{
    [Key(0)]
    public string RoomName { get; set; } = "";

    [Key(1)]
    public string UserId { get; set; } = "";

    [Key(2)]
    public JoinMode Mode { get; set; }

    [Key(3)]
    public long ExpiresAtMs { get; set; }

    [Key(4)]
    public string GameServer { get; set; } = "";

    [Key(5)]
    public string GameVersion { get; set; } = "";

    /// <summary>For a room to be created: its options, lobby and expected users.</summary>
    [Key(6)]
    public RoomOptionsData? Options { get; set; }

    [Key(7)]
    public string LobbyName { get; set; } = "";

    [Key(8)]
    public Protocol.Codes.LobbyType LobbyType { get; set; }

    [Key(9)]
    public string[]? ExpectedUsers { get; set; }

    /// <summary>Makes the token one of a kind, so that a game server admits with it once.</summary>
    [Key(10)]
    public string Nonce { get; set; } = "";

    /// <summary>The user id was vouched for by the authentication webhook, not just claimed by the client.</summary>
    [Key(11)]
    public bool IdentityVerified { get; set; }
}

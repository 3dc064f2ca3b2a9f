using MessagePack;

namespace Splashmoor.Server.Security;

/// <summary>Proof that a game server knows the secret, bound to the address it registers.</summary>
[MessagePackObject(AllowPrivate = true)]
internal sealed class ServerProof
{
    [Key(0)]
    public string GameServer { get; set; } = "";

    [Key(1)]
    public long ExpiresAtMs { get; set; }
}

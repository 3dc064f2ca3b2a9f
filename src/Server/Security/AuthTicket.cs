using MessagePack;

namespace Splashmoor.Server.Security;

/// <summary>Proof that a client passed authentication, so the master need not ask the webhook again.</summary>
[MessagePackObject(AllowPrivate = true)]
internal sealed class AuthTicket
{
    [Key(0)]
    public string UserId { get; set; } = "";

    [Key(1)]
    public long ExpiresAtMs { get; set; }

    /// <summary>The user id came from the authentication webhook.</summary>
    [Key(2)]
    public bool IdentityVerified { get; set; }
}

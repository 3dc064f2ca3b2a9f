using Splashmoor.Protocol.Codes;

namespace Splashmoor.Server.Roles;

/// <summary>The result of authenticating one client: who it is, and whether the webhook vouched for that, or why it was refused.</summary>
internal sealed record AuthOutcome(bool Succeeded, string UserId, bool IdentityVerified, string? NickName, Dictionary<string, object?>? Data, string Message, DisconnectCause Cause)
{
    public static AuthOutcome Accept(string userId, bool identityVerified, string? nickName = null, Dictionary<string, object?>? data = null) =>
        new(true, userId, identityVerified, nickName, data, "", DisconnectCause.None);

    public static AuthOutcome Refuse(string message, DisconnectCause cause = DisconnectCause.CustomAuthenticationFailed) =>
        new(false, "", false, null, null, message, cause);
}

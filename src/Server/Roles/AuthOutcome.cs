using Splashmoor.Protocol.Codes;

namespace Splashmoor.Server.Roles;

/// <summary>The result of authenticating one client: who it is, or why it was refused.</summary>
internal sealed record AuthOutcome(bool Succeeded, string UserId, string? NickName, Dictionary<string, object?>? Data, string Message, DisconnectCause Cause)
{
    public static AuthOutcome Accept(string userId, string? nickName = null, Dictionary<string, object?>? data = null) =>
        new(true, userId, nickName, data, "", DisconnectCause.None);

    public static AuthOutcome Refuse(string message, DisconnectCause cause = DisconnectCause.CustomAuthenticationFailed) =>
        new(false, "", null, null, message, cause);
}

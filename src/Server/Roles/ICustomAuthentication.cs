using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Roles;

/// <summary>The check of a client's authentication values by an outside service.</summary>
internal interface ICustomAuthentication
{
    Task<AuthOutcome> AuthenticateAsync(AuthenticateRequest request, string userId, CancellationToken cancellationToken);
}

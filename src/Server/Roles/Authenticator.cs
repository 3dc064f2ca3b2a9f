using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Security;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.Roles;

/// <summary>
/// Decides who a client is: from a ticket signed earlier in this session of play, through the custom-authentication
/// check when one is configured, or from the user id the client gives (a fresh one when it gives none).
/// </summary>
internal sealed class Authenticator
{
    private readonly ServerSettings _settings;
    private readonly TokenSigner _signer;
    private readonly ICustomAuthentication? _custom;
    private readonly Action<Action> _post;

    public Authenticator(ServerSettings settings, TokenSigner signer, ICustomAuthentication? custom, Action<Action> post)
    {
        _settings = settings;
        _signer = signer;
        _custom = custom;
        _post = post;
    }

    public string IssueTicket(string userId) =>
        _signer.Sign(new AuthTicket { UserId = userId, ExpiresAtMs = ServerClock.UnixNowMs + _settings.TicketLifetimeMs });

    /// <summary>Calls <paramref name="done"/> on the server thread, at once or when the webhook answers.</summary>
    public void Authenticate(Session session, AuthenticateRequest request, Action<AuthOutcome> done)
    {
        if (!string.IsNullOrEmpty(request.Ticket))
        {
            done(_signer.TryVerify<AuthTicket>(request.Ticket, out var ticket) && ticket!.ExpiresAtMs > ServerClock.UnixNowMs
                ? AuthOutcome.Accept(ticket.UserId, request.NickName)
                : AuthOutcome.Refuse("The authentication ticket is invalid or has expired.", DisconnectCause.AuthenticationTicketExpired));
            return;
        }

        var userId = string.IsNullOrEmpty(request.UserId) ? Guid.NewGuid().ToString("N") : request.UserId;
        if (userId.Length > _settings.MaxNameLength * 2 || request.ParameterKeys.Length != request.ParameterValues.Length
            || request.ParameterKeys.Length > _settings.MaxPropertiesPerTable)
        {
            done(AuthOutcome.Refuse("The authentication values are malformed.", DisconnectCause.InvalidAuthentication));
            return;
        }

        if (_custom is null)
        {
            done(AuthOutcome.Accept(userId, request.NickName));
            return;
        }

        if (request.AuthType != (byte)CustomAuthenticationType.Custom)
        {
            done(AuthOutcome.Refuse("This server requires custom authentication."));
            return;
        }

        _ = RunCustomAsync(session, request, userId, done);
    }

    private async Task RunCustomAsync(Session session, AuthenticateRequest request, string userId, Action<AuthOutcome> done)
    {
        AuthOutcome outcome;
        try
        {
            outcome = await _custom!.AuthenticateAsync(request, userId, CancellationToken.None).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // whatever the webhook does, the client gets a refusal and the server goes on
        catch (Exception)
#pragma warning restore CA1031
        {
            outcome = AuthOutcome.Refuse("The authentication service is not available.");
        }

        _post(() =>
        {
            if (session.IsConnected)
            {
                done(outcome);
            }
        });
    }
}

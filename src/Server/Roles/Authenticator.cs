/*
 * Turns a client's authentication request into one AuthOutcome and passes it to the caller's
 * callback. A ticket in the request settles the matter alone; without one, the webhook is asked if
 * there is one, and otherwise the given or a fresh user id is accepted as unverified. IssueTicket
 * closes the circle: it signs an accepted outcome, so that a later Authenticate can take the same
 * user id and verified flag from the ticket. The webhook's answer comes back through _post, since
 * it may arrive on another thread.
 */
using System.Text;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Authentication;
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
    private readonly AuthenticationWebhook? _webhook;
    private readonly Action<Action> _post;

    public Authenticator(ServerSettings settings, TokenSigner signer, AuthenticationWebhook? webhook, Action<Action> post)
    {
        _settings = settings;
        _signer = signer;
        _webhook = webhook;
        _post = post;
    }

    public string IssueTicket(AuthOutcome outcome) =>
        _signer.Sign(new AuthTicket { UserId = outcome.UserId, IdentityVerified = outcome.IdentityVerified, ExpiresAtMs = ServerClock.UnixNowMs + _settings.TicketLifetimeMs });

    /// <summary>Calls <paramref name="done"/> on the server thread, at once or when the webhook answers.</summary>
    public void Authenticate(Session session, AuthenticateRequest request, Action<AuthOutcome> done)
    {
        // A ticket that fails is refused outright; the request's user id and the webhook are not
        // tried in its place.
        if (!string.IsNullOrEmpty(request.Ticket))
        {
            // The signature is checked first, so the ticket is read only once verified. A ticket
            // whose ExpiresAtMs equals the present millisecond counts as expired.
            done(_signer.TryVerify<AuthTicket>(request.Ticket, out var ticket) && ticket!.ExpiresAtMs > ServerClock.UnixNowMs
                ? AuthOutcome.Accept(ticket.UserId, ticket.IdentityVerified, request.NickName)
                : AuthOutcome.Refuse("The authentication ticket is invalid or has expired.", DisconnectCause.AuthenticationTicketExpired));
            return;
        }

        var userId = string.IsNullOrEmpty(request.UserId) ? Guid.NewGuid().ToString("N") : request.UserId;
        if (_webhook is null)
        {
            done(AuthOutcome.Accept(userId, identityVerified: false, request.NickName));
            return;
        }

        // Not awaited: Authenticate returns before the outcome is known, and a failing webhook
        // call is caught inside the task.
        _ = AskWebhookAsync(_webhook, session, request, userId, done);
    }

    private async Task AskWebhookAsync(AuthenticationWebhook webhook, Session session, AuthenticateRequest request, string userId, Action<AuthOutcome> done)
    {
        AuthOutcome outcome;
        try
        {
            // The webhook gets the user id as the client gave it, perhaps none; the userId
            // argument, which may be freshly made, serves only when the answer names no user.
            // After ConfigureAwait(false) the rest may run on a pool thread.
            var result = await webhook.AuthenticateAsync(
                new AuthenticationRequest
                {
                    Provider = (AuthenticationProvider)request.AuthType,
                    UserId = request.UserId,
                    PostData = request.PostData is null ? null : Encoding.UTF8.GetString(request.PostData),
                    Parameters = [.. request.ParameterKeys.Zip(request.ParameterValues, KeyValuePair.Create)],
                },
                CancellationToken.None).ConfigureAwait(false);
            outcome = result.Accepted
                ? AuthOutcome.Accept(result.UserId ?? userId, identityVerified: true, result.Nickname ?? request.NickName, result.Data?.ToDictionary(StringComparer.Ordinal))
                : AuthOutcome.Refuse(result.Message);
        }
#pragma warning disable CA1031 // whatever the webhook does, the client gets a refusal and the server goes on
        catch (Exception)
#pragma warning restore CA1031
        {
            outcome = AuthOutcome.Refuse("The authentication service is not available.");
        }

        _post(() =>
        {
            // The client may have gone while the webhook was answering; then done is not called at
            // all.
            if (session.IsConnected)
            {
                done(outcome);
            }
        });
    }
}

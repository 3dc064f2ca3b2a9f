/*
 * Gives a client its identity, a ticket and the list of regions in a single exchange, after which
 * the client can turn to a master. OnMessage refuses anything but an authentication request and
 * leaves the check to the authenticator, whose callback either disconnects the session or answers
 * it.
 */
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.Roles;

/// <summary>Authenticates clients and tells them the regions and their masters.</summary>
internal sealed class NameServer : IServerRole
{
    private readonly Authenticator _authenticator;
    private readonly Func<RegionData[]> _regions;

    public NameServer(Authenticator authenticator, Func<RegionData[]> regions)
    {
        _authenticator = authenticator;
        _regions = regions;
    }

    public void OnConnected(Session session) { }

    public void OnMessage(Session session, Message message)
    {
        if (message is not AuthenticateRequest request)
        {
            session.Send(new OperationResponse { ReturnCode = ReturnCode.InvalidRequest, Message = "The name server only authenticates." });
            return;
        }

        _authenticator.Authenticate(session, request, outcome =>
        {
            if (!outcome.Succeeded)
            {
                session.Disconnect(outcome.Cause, outcome.Message);
                return;
            }

            // Fetched once per answer so that Region is chosen from the same list the client
            // receives. An unknown requested region falls back to the first entry, and an empty
            // list gives a null Region.
            var regions = _regions();
            session.UserId = outcome.UserId;
            session.Send(new AuthenticateResponse
            {
                UserId = outcome.UserId,
                NickName = outcome.NickName,
                Ticket = _authenticator.IssueTicket(outcome),
                Regions = regions,
                Region = regions.FirstOrDefault(r => r.Code == request.Region)?.Code ?? regions.FirstOrDefault()?.Code,
                Data = outcome.Data,
            });
        });
    }

    public void OnDisconnected(Session session, DisconnectCause cause) { }

    public void Tick(long nowMs) { }
}

/*
 * Turns requests to create, join or randomly join a room into a redirect to the game server that
 * holds it. Each path finds or builds a listing, and any path that reserves or claims signs the
 * join token first, then asks _index; the result handed to the callback decides between Redirect
 * and Fail. Creating a name that is taken can end as a join, so CreateRoom and JoinRoom meet in
 * JoinExisting. Random joins repeat the claim with another candidate when the chosen room is lost.
 */
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Values;
using Splashmoor.Server.Matchmaking.Filters;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.State;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.Roles;

internal sealed partial class MasterServer
{
    /// <summary>
    /// Bounds the claims made for one random join: after eight lost rooms the client is told that
    /// nothing matches, even if candidates remain.
    /// </summary>
    private const int RandomClaimAttempts = 8;
    private const string DirectoryUnavailable = "The room directory is not available.";

    /// <summary>
    /// The Sequence of the room last claimed by a random join in each lobby. Every matchmaking mode
    /// writes it, but only serial matching reads it, and a lobby without an entry reads as 0.
    /// </summary>
    private readonly Dictionary<LobbyKey, long> _serialCursor = [];

    /// <summary>Who created each room, reserved or running, for the cap on rooms per user.</summary>
    private readonly Dictionary<string, string> _creatorOf = new(StringComparer.Ordinal);

    /// <summary>
    /// The name is looked up before the property budget and the room cap are checked, so a
    /// join-or-create that finds its room is not refused by limits meant for new rooms.
    /// </summary>
    private void CreateRoom(Session session, CreateRoomRequest request)
    {
        var operation = request.JoinOrCreate ? OperationCode.JoinOrCreateRoom : OperationCode.CreateRoom;
        var lobby = LobbyKey.For(request.LobbyName, request.LobbyType);
        var name = string.IsNullOrEmpty(request.RoomName) ? Guid.NewGuid().ToString("N") : request.RoomName;
        if (_index.Rooms.Find(name) is { } existing)
        {
            CreateWhereTaken(session, operation, request, existing);
            return;
        }

        if (PropertyTables.CheckBudget(PropertyTables.SizeOf(request.Options.CustomRoomProperties ?? []), _settings) is { } tooLarge)
        {
            Fail(session, operation, ReturnCode.InvalidRequest, tooLarge);
            return;
        }

        var userId = session.UserId!;
        // The cap is on entries recorded for this user: with a limit of 2, a user who already has
        // two is refused the third.
        if (_creatorOf.Values.Count(u => u == userId) >= _settings.MaxRoomsPerUser)
        {
            Fail(session, operation, ReturnCode.OperationNotAllowed, $"A user may have created at most {_settings.MaxRoomsPerUser} rooms that still exist.");
            return;
        }

        // Picks the server with the lowest room count; on a tie the sort is stable, so the first
        // in the index's order wins.
        var server = _index.GameServers.OrderBy(RoomCountOf).FirstOrDefault();
        if (server is null)
        {
            Fail(session, operation, ReturnCode.InternalError, "No game server is available.");
            return;
        }

        // While IsReserved is set, the listing holds the name but is left out of lobby statistics
        // and plain joins. At clock 5000 with a lifetime of 30000 the reservation runs until
        // 35000.
        var listing = new RoomListing
        {
            Name = name,
            GameVersion = session.GameVersion,
            LobbyName = lobby.Name,
            LobbyType = lobby.Type,
            GameServer = server,
            IsReserved = true,
            ReservedUntilMs = _clock.NowMs + _settings.JoinTokenLifetimeMs,
            MaxPlayers = request.Options.MaxPlayers,
        };
        // Signed before the name is reserved, so a token that is too large leaves no reservation
        // behind.
        if (JoinTokenFor(session, listing, request.JoinOrCreate ? JoinMode.JoinOrCreate : JoinMode.Create, request.Options, request.ExpectedUsers) is not { } token)
        {
            FailTokenTooLarge(session, operation);
            return;
        }

        // The name was free in the master's own view, but the index has the last word. held is the
        // listing it answers with: the new reservation when Claimed, the one already holding the
        // name when Taken.
        _index.Reserve(listing, (result, held) =>
        {
            switch (result)
            {
                case ClaimResult.Claimed:
                    // Recorded only once the name is won, so failed attempts do not count towards
                    // the user's cap.
                    _creatorOf[name] = userId;
                    Redirect(session, operation, held!, token);
                    break;
                case ClaimResult.Taken:
                    CreateWhereTaken(session, operation, request, held!);
                    break;
                case ClaimResult.Unavailable:
                    Fail(session, operation, ReturnCode.InternalError, DirectoryUnavailable);
                    break;
                default:
                    Fail(session, operation, ReturnCode.InternalError, "No game server is available.");
                    break;
            }
        });
    }

    /// <summary>
    /// Reached from the early lookup and from a lost reservation, so both must give the client the
    /// same answer. A plain create fails, a reserved name is redirected without a claim and with
    /// the options still attached, and a running room is joined.
    /// </summary>
    private void CreateWhereTaken(Session session, OperationCode operation, CreateRoomRequest request, RoomListing existing)
    {
        if (!request.JoinOrCreate)
        {
            Fail(session, operation, ReturnCode.RoomNameTaken, $"A room named \"{existing.Name}\" exists already.");
        }
        else if (existing.IsReserved)
        {
            // Its creator has not arrived yet; whoever reaches the game server first creates it.
            Redirect(session, operation, existing, JoinMode.JoinOrCreate, request.Options, request.ExpectedUsers);
        }
        else
        {
            // The room already runs, so the request's room options are dropped and only the
            // expected users go on.
            JoinExisting(session, operation, existing, request.ExpectedUsers);
        }
    }

    private void JoinRoom(Session session, JoinRoomRequest request)
    {
        var operation = request.Rejoin ? OperationCode.RejoinRoom : OperationCode.JoinRoom;
        // A reserved room is reported as not found, since it may never come to be.
        if (_index.Rooms.Find(request.RoomName) is not { IsReserved: false } listing)
        {
            Fail(session, operation, ReturnCode.RoomNotFound, $"No room named \"{request.RoomName}\".");
        }
        else if (request.Rejoin)
        {
            // A rejoin makes no claim, so whether the room is closed or full is not checked on
            // this path.
            Redirect(session, operation, listing, JoinMode.Rejoin, null, null);
        }
        else
        {
            JoinExisting(session, operation, listing, request.ExpectedUsers);
        }
    }

    private void JoinExisting(Session session, OperationCode operation, RoomListing listing, string[]? expectedUsers)
    {
        // Signed before the claim, so a token too large to hand on holds no place.
        if (JoinTokenFor(session, listing, JoinMode.Join, null, expectedUsers) is not { } token)
        {
            FailTokenTooLarge(session, operation);
            return;
        }

        // The claim is made under the user's id, and the token goes out only if it succeeds.
        // Results other than those named, such as a room gone since the lookup, are answered as
        // not found.
        _index.Claim(listing, session.UserId!, result =>
        {
            switch (result)
            {
                case ClaimResult.Claimed: Redirect(session, operation, listing, token); break;
                case ClaimResult.Closed: Fail(session, operation, ReturnCode.RoomClosed, $"The room \"{listing.Name}\" is closed."); break;
                case ClaimResult.Full: Fail(session, operation, ReturnCode.RoomFull, $"The room \"{listing.Name}\" is full."); break;
                case ClaimResult.Unavailable: Fail(session, operation, ReturnCode.InternalError, DirectoryUnavailable); break;
                default: Fail(session, operation, ReturnCode.RoomNotFound, $"No room named \"{listing.Name}\"."); break;
            }
        });
    }

    private void JoinRandomRoom(Session session, JoinRandomRoomRequest request)
    {
        const OperationCode operation = OperationCode.JoinRandomRoom;
        var lobby = LobbyKey.For(request.LobbyName, request.LobbyType);
        RoomFilter? filter = null;
        // Only an SQL lobby parses the filter; elsewhere filter stays null, the request's filter
        // text is ignored and the later match passes.
        if (lobby.Type == LobbyType.SqlLobby && !RoomFilter.TryParse(request.SqlFilter, out filter, out var filterError))
        {
            Fail(session, operation, ReturnCode.InvalidFilter, filterError ?? "The room filter is not valid.");
            return;
        }

        var userId = session.UserId!;
        // Rooms without active players qualify only in an AsyncRandomLobby, and rooms the user is
        // already in are skipped. ExpectedMaxPlayers of 4 admits only rooms for 4, while 0 admits
        // any size. The result is a list of its own, ordered by Sequence: ClaimRandom removes from
        // it and serial matching relies on the order.
        var candidates = _index.Rooms.All
            .Where(r => r.IsListed && r.IsOpen && r.GameVersion == session.GameVersion && LobbyKey.For(r.LobbyName, r.LobbyType) == lobby
                && (lobby.Type == LobbyType.AsyncRandomLobby || r.ActivePlayers > 0)
                && (request.ExpectedMaxPlayers == 0 || r.MaxPlayers == request.ExpectedMaxPlayers)
                && !r.UserIds.Contains(userId) && !r.IsFullFor(userId)
                && PropertyChange.Matches(r.LobbyProperties, request.ExpectedProperties) && (filter?.Matches(r.LobbyProperties) ?? true))
            .OrderBy(r => r.Sequence)
            .ToList();
        ClaimRandom(session, lobby, request, candidates, RandomClaimAttempts);
    }

    // The master's copy may trail the directory, so a room it picks can turn out full, closed or gone by the claim:
    // another pick follows, a few times at most.
    private void ClaimRandom(Session session, LobbyKey lobby, JoinRandomRoomRequest request, List<RoomListing> candidates, int attempts)
    {
        const OperationCode operation = OperationCode.JoinRandomRoom;
        if (candidates.Count == 0 || attempts == 0)
        {
            Fail(session, operation, ReturnCode.NoRandomMatchFound, "No open room matches.");
            return;
        }

        // Serial matching takes the first room past the cursor and wraps round at the end: with
        // sequences 3, 7 and 9 and a cursor of 7 it picks 9, and after that 3. Unlisted modes take
        // the lowest Sequence, which fills the earliest room first.
        var chosen = request.Mode switch
        {
            MatchmakingMode.SerialMatching => candidates.Find(r => r.Sequence > _serialCursor.GetValueOrDefault(lobby)) ?? candidates[0],
#pragma warning disable CA5394 // matchmaking spreads players; it is not a security decision
            MatchmakingMode.RandomMatching => candidates[Random.Shared.Next(candidates.Count)],
#pragma warning restore CA5394
            _ => candidates[0],
        };
        // A token belongs to one chosen room, so each attempt signs its own; one that is too large
        // ends the search instead of moving to the next candidate.
        if (JoinTokenFor(session, chosen, JoinMode.Join, null, request.ExpectedUsers) is not { } token)
        {
            FailTokenTooLarge(session, operation);
            return;
        }

        _index.Claim(chosen, session.UserId!, result =>
        {
            if (result == ClaimResult.Claimed)
            {
                // Moved only on a successful claim, so a lost room does not advance the rotation.
                _serialCursor[lobby] = chosen.Sequence;
                Redirect(session, operation, chosen, token);
            }
            else if (result == ClaimResult.Unavailable)
            {
                // An unreachable directory ends the search at once, since another candidate would
                // need the same directory.
                Fail(session, operation, ReturnCode.InternalError, DirectoryUnavailable);
            }
            else
            {
                // Taken out before the next attempt so that the same room cannot be picked again;
                // removal keeps the remaining order.
                candidates.Remove(chosen);
                ClaimRandom(session, lobby, request, candidates, attempts - 1);
            }
        });
    }
}

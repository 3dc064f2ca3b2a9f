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
    private const int RandomClaimAttempts = 8;
    private const string DirectoryUnavailable = "The room directory is not available.";

    private readonly Dictionary<LobbyKey, long> _serialCursor = [];

    private void CreateRoom(Session session, CreateRoomRequest request)
    {
        var operation = request.JoinOrCreate ? OperationCode.JoinOrCreateRoom : OperationCode.CreateRoom;
        if (!TryLobby(session, operation, request.LobbyName, request.LobbyType, out var lobby))
        {
            return;
        }

        var name = string.IsNullOrEmpty(request.RoomName) ? Guid.NewGuid().ToString("N") : request.RoomName;
        var error = ValidateRoomRequest(name, request.Options, request.ExpectedUsers);
        if (error is not null)
        {
            Fail(session, operation, ReturnCode.InvalidRequest, error);
            return;
        }

        if (_index.Rooms.Find(name) is { } existing)
        {
            CreateWhereTaken(session, operation, request, existing);
            return;
        }

        var server = _index.GameServers.OrderBy(RoomCountOf).FirstOrDefault();
        if (server is null)
        {
            Fail(session, operation, ReturnCode.InternalError, "No game server is available.");
            return;
        }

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
        _index.Reserve(listing, (result, held) =>
        {
            switch (result)
            {
                case ClaimResult.Claimed:
                    Redirect(session, operation, held!, request.JoinOrCreate ? JoinMode.JoinOrCreate : JoinMode.Create, request.Options, request.ExpectedUsers);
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
            JoinExisting(session, operation, existing, request.ExpectedUsers);
        }
    }

    private void JoinRoom(Session session, JoinRoomRequest request)
    {
        var operation = request.Rejoin ? OperationCode.RejoinRoom : OperationCode.JoinRoom;
        if (ValidateRoomRequest(request.RoomName, null, request.ExpectedUsers) is { } error)
        {
            Fail(session, operation, ReturnCode.InvalidRequest, error);
        }
        else if (_index.Rooms.Find(request.RoomName) is not { IsReserved: false } listing)
        {
            Fail(session, operation, ReturnCode.RoomNotFound, $"No room named \"{request.RoomName}\".");
        }
        else if (request.Rejoin)
        {
            Redirect(session, operation, listing, JoinMode.Rejoin, null, null);
        }
        else
        {
            JoinExisting(session, operation, listing, request.ExpectedUsers);
        }
    }

    private void JoinExisting(Session session, OperationCode operation, RoomListing listing, string[]? expectedUsers) =>
        _index.Claim(listing, session.UserId!, result =>
        {
            switch (result)
            {
                case ClaimResult.Claimed: Redirect(session, operation, listing, JoinMode.Join, null, expectedUsers); break;
                case ClaimResult.Closed: Fail(session, operation, ReturnCode.RoomClosed, $"The room \"{listing.Name}\" is closed."); break;
                case ClaimResult.Full: Fail(session, operation, ReturnCode.RoomFull, $"The room \"{listing.Name}\" is full."); break;
                case ClaimResult.Unavailable: Fail(session, operation, ReturnCode.InternalError, DirectoryUnavailable); break;
                default: Fail(session, operation, ReturnCode.RoomNotFound, $"No room named \"{listing.Name}\"."); break;
            }
        });

    private void JoinRandomRoom(Session session, JoinRandomRoomRequest request)
    {
        const OperationCode operation = OperationCode.JoinRandomRoom;
        if (!TryLobby(session, operation, request.LobbyName, request.LobbyType, out var lobby))
        {
            return;
        }

        var error = PropertyTables.Validate(request.ExpectedProperties, new Dictionary<string, object?>(), _settings)
            ?? ValidateRoomRequest("random", null, request.ExpectedUsers)
            ?? (Enum.IsDefined(request.Mode) ? null : "The matchmaking mode is not valid.");
        if (error is not null)
        {
            Fail(session, operation, ReturnCode.InvalidRequest, error);
            return;
        }

        RoomFilter? filter = null;
        if (lobby.Type == LobbyType.SqlLobby && !RoomFilter.TryParse(request.SqlFilter, out filter, out var filterError))
        {
            Fail(session, operation, ReturnCode.InvalidFilter, filterError ?? "The room filter is not valid.");
            return;
        }

        var userId = session.UserId!;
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

        var chosen = request.Mode switch
        {
            MatchmakingMode.SerialMatching => candidates.Find(r => r.Sequence > _serialCursor.GetValueOrDefault(lobby)) ?? candidates[0],
#pragma warning disable CA5394 // matchmaking spreads players; it is not a security decision
            MatchmakingMode.RandomMatching => candidates[Random.Shared.Next(candidates.Count)],
#pragma warning restore CA5394
            _ => candidates[0],
        };
        _index.Claim(chosen, session.UserId!, result =>
        {
            if (result == ClaimResult.Claimed)
            {
                _serialCursor[lobby] = chosen.Sequence;
                Redirect(session, operation, chosen, JoinMode.Join, null, request.ExpectedUsers);
            }
            else if (result == ClaimResult.Unavailable)
            {
                Fail(session, operation, ReturnCode.InternalError, DirectoryUnavailable);
            }
            else
            {
                candidates.Remove(chosen);
                ClaimRandom(session, lobby, request, candidates, attempts - 1);
            }
        });
    }

    private string? ValidateRoomRequest(string name, RoomOptionsData? options, string[]? expectedUsers)
    {
        var max = _settings.MaxNameLength;
        if (name.Length > max)
        {
            return $"A room name has at most {max} characters.";
        }

        if (expectedUsers is { } users && (users.Length > RoomCapacity.Unlimited || users.Any(u => string.IsNullOrEmpty(u) || u.Length > max * 2)))
        {
            return "The expected users are not valid.";
        }

        if (options is null)
        {
            return null;
        }

        if (options.LobbyProperties.Length > _settings.MaxPropertiesPerTable || options.Plugins?.Length > _settings.MaxPropertiesPerTable
            || options.PlayerTtl < -1 || options.EmptyRoomTtl < 0)
        {
            return "The room options are not valid.";
        }

        return PropertyTables.Validate(options.CustomRoomProperties, new Dictionary<string, object?>(), _settings);
    }
}

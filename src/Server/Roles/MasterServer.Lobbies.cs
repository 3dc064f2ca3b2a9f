/*
 * Answers the lobby side of the master: it remembers which lobby a session has joined, sends that
 * session the matching rooms, and pushes later changes of a listing to the sessions in the same
 * lobby. Requests and listings both pass through LobbyKey.For, so an unnamed lobby compares equal
 * whichever side it comes from. Room lists, statistics and friend lookups read the rooms from
 * _index; only lobby membership is kept here.
 */
using MessagePack;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.State;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.Roles;

internal sealed partial class MasterServer
{
    /// <summary>
    /// A session has one lobby at a time: joining another overwrites the entry, and a session
    /// without an entry gets no room list updates.
    /// </summary>
    private readonly Dictionary<Session, LobbyKey> _lobbyOf = [];

    private void JoinLobby(Session session, JoinLobbyRequest request)
    {
        var lobby = LobbyKey.For(request.LobbyName, request.LobbyType);
        _lobbyOf[session] = lobby;
        session.Send(new OperationResponse { Operation = OperationCode.JoinLobby });
        if (lobby.ListsRooms)
        {
            // The response has gone out before the list, and only rooms of the session's own game
            // version are in it.
            foreach (var part in RoomListParts(ListedRooms(lobby, session.GameVersion).Select(r => r.ToInfo())))
            {
                session.Send(part);
            }
        }
    }

    /// <summary>A listing may carry as much as a room's properties, so a lobby of many rooms goes in parts that each fit a message.</summary>
    private IEnumerable<RoomListEvent> RoomListParts(IEnumerable<RoomInfoData> rooms)
    {
        var part = new List<RoomInfoData>();
        var bytes = 0;
        foreach (var info in rooms)
        {
            var size = MessagePackSerializer.Serialize(info, Wire.Options).Length;
            // The sum covers the entries alone, not the event around them, and is held to half a
            // message. With 1000 bytes allowed, entries of 200, 200 and 200 split after the
            // second, since 600 exceeds 500. The Count test lets an entry above the half travel
            // alone instead of yielding an empty part before it.
            if (part.Count > 0 && bytes + size > _settings.MaxMessageBytes / 2)
            {
                yield return new RoomListEvent { Rooms = [.. part] };
                part.Clear();
                bytes = 0;
            }

            part.Add(info);
            bytes += size;
        }

        // Reached with zero rooms too, so joining an empty lobby still sends one empty list.
        yield return new RoomListEvent { Rooms = [.. part] };
    }

    private void LeaveLobby(Session session)
    {
        _lobbyOf.Remove(session);
        session.Send(new OperationResponse { Operation = OperationCode.LeaveLobby });
    }

    private IEnumerable<RoomListing> ListedRooms(LobbyKey lobby, string gameVersion) =>
        _index.Rooms.All.Where(r => r.IsListed && r.GameVersion == gameVersion && LobbyKey.For(r.LobbyName, r.LobbyType) == lobby).OrderBy(r => r.Sequence);

    private void SendRoomListUpdate(RoomListing listing, bool removed)
    {
        var lobby = LobbyKey.For(listing.LobbyName, listing.LobbyType);
        // A reserved listing is not announced, but a removal goes out whether or not the listing
        // is reserved.
        if (!lobby.ListsRooms || (listing.IsReserved && !removed))
        {
            return;
        }

        var update = new RoomListEvent { Rooms = [listing.ToInfo(removed)] };
        Broadcast(_lobbyOf.Where(m => m.Value == lobby && m.Key.GameVersion == listing.GameVersion && m.Key.IsConnected).Select(m => m.Key), update);
    }

    private LobbyStatsData[] LobbyStatistics()
    {
        var lobbies = new Dictionary<LobbyKey, LobbyStatsData>();
        // Both loops below add to the same entry, so a lobby with members but no rooms is reported
        // too. Three members plus rooms of 4 and 1 active players give PlayerCount 8 and RoomCount
        // 2.
        LobbyStatsData Entry(LobbyKey key)
        {
            if (!lobbies.TryGetValue(key, out var entry))
            {
                lobbies[key] = entry = new LobbyStatsData { Name = key.Name, Type = key.Type };
            }

            return entry;
        }

        foreach (var (lobby, members) in _stats.Summed(MyCounts()).LobbyMembers)
        {
            Entry(lobby).PlayerCount += members;
        }

        foreach (var room in _index.Rooms.All.Where(r => !r.IsReserved))
        {
            var entry = Entry(LobbyKey.For(room.LobbyName, room.LobbyType));
            entry.RoomCount++;
            entry.PlayerCount += room.ActivePlayers;
        }

        // Lobby names are the clients' to choose, so only the busiest are reported.
        return [.. lobbies.Values
            .OrderByDescending(l => l.PlayerCount).ThenByDescending(l => l.RoomCount).ThenBy(l => l.Name, StringComparer.Ordinal).ThenBy(l => l.Type)
            .Take(_settings.MaxLobbiesInStatistics)
            .OrderBy(l => l.Name, StringComparer.Ordinal).ThenBy(l => l.Type)];
    }

    private void FindFriends(Session session, FindFriendsRequest request)
    {
        // The answer is matched to request.UserIds by position, and null means the lookup failed
        // as a whole.
        _presence.Find(request.UserIds, online =>
        {
            if (online is null)
            {
                session.Send(new OperationResponse { Operation = OperationCode.FindFriends, ReturnCode = ReturnCode.InternalError, Message = DirectoryUnavailable });
                return;
            }

            session.Send(new FriendListResponse
            {
                Friends = [.. request.UserIds.Select((id, i) =>
                {
                    var room = _index.Rooms.All.FirstOrDefault(r => !r.IsReserved && r.UserIds.Contains(id));
                    // A user found in a room counts as online even where the presence answer says
                    // otherwise.
                    return new FriendData { UserId = id, IsOnline = room is not null || online[i], RoomName = room?.Name };
                })],
            });
        });
    }

    /// <summary>
    /// Lobbies are counted from the sessions in them, so one that nobody is in has no entry.
    /// </summary>
    private MasterCounts MyCounts() =>
        new(_sessions.Count, _lobbyOf.Values.GroupBy(l => l).ToDictionary(g => g.Key, g => g.Count()));
}

using Splashmoor.Net.Rooms;

namespace Splashmoor.Net.Callbacks;

public interface ILobbyCallbacks
{
    void OnJoinedLobby();

    void OnLeftLobby();

    /// <summary>Rooms that were added or changed, and rooms marked as removed from the list.</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList);

    void OnLobbyStatisticsUpdate(IReadOnlyList<LobbyStatistics> lobbyStatistics);
}

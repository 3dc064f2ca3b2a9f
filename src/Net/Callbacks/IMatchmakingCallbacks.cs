namespace Splashmoor.Net.Callbacks;

public interface IMatchmakingCallbacks
{
    void OnFriendListUpdate(IReadOnlyList<FriendInfo> friendList);

    /// <summary>This client created the room it joins; <see cref="OnJoinedRoom"/> follows.</summary>
    void OnCreatedRoom();

    void OnCreateRoomFailed(short returnCode, string message);

    void OnJoinedRoom();

    void OnJoinRoomFailed(short returnCode, string message);

    void OnJoinRandomFailed(short returnCode, string message);

    void OnLeftRoom();
}

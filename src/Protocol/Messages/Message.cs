using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>One packet between client and server.</summary>
[Union(0, typeof(Hello))]
[Union(1, typeof(AuthenticateRequest))]
[Union(2, typeof(JoinLobbyRequest))]
[Union(3, typeof(LeaveLobbyRequest))]
[Union(4, typeof(CreateRoomRequest))]
[Union(5, typeof(JoinRoomRequest))]
[Union(6, typeof(JoinRandomRoomRequest))]
[Union(7, typeof(FindFriendsRequest))]
[Union(8, typeof(GameJoinRequest))]
[Union(9, typeof(SetPropertiesRequest))]
[Union(10, typeof(LeaveRoomRequest))]
[Union(11, typeof(SetMasterClientRequest))]
[Union(12, typeof(CloseConnectionRequest))]
[Union(13, typeof(UpdateRoomRequest))]
[Union(14, typeof(SetNickNameRequest))]
[Union(15, typeof(TimeRequest))]
[Union(20, typeof(OperationResponse))]
[Union(21, typeof(AuthenticateResponse))]
[Union(22, typeof(GameServerRedirect))]
[Union(23, typeof(JoinedRoomResponse))]
[Union(24, typeof(RoomListEvent))]
[Union(25, typeof(LobbyStatisticsEvent))]
[Union(26, typeof(AppStatsEvent))]
[Union(27, typeof(FriendListResponse))]
[Union(28, typeof(PlayerJoinedEvent))]
[Union(29, typeof(PlayerLeftEvent))]
[Union(30, typeof(PropertiesChangedEvent))]
[Union(31, typeof(MasterClientSwitchedEvent))]
[Union(32, typeof(RoomUpdatedEvent))]
[Union(33, typeof(NickNameChangedEvent))]
[Union(34, typeof(TimeResponse))]
public abstract class Message
{
}

using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Bridge;

/// <summary>
/// The callback kinds whose data an action can read back. Each value is that of the <see cref="NetCallbacks"/> member
/// of the same name, so the two compare as numbers.
/// </summary>
[ContentType]
internal enum NetCallbacksWithData
{
    OnDisconnected = NetCallbacks.OnDisconnected,
    OnCustomAuthenticationResponse = NetCallbacks.OnCustomAuthenticationResponse,
    OnCustomAuthenticationFailed = NetCallbacks.OnCustomAuthenticationFailed,
    OnCreateRoomFailed = NetCallbacks.OnCreateRoomFailed,
    OnJoinRoomFailed = NetCallbacks.OnJoinRoomFailed,
    OnJoinRandomFailed = NetCallbacks.OnJoinRandomFailed,
    OnPlayerEnteredRoom = NetCallbacks.OnPlayerEnteredRoom,
    OnPlayerLeftRoom = NetCallbacks.OnPlayerLeftRoom,
}

namespace Splashmoor.Protocol.Codes;

/// <summary>Names the request that a response answers.</summary>
public enum OperationCode : byte
{
    /// <summary>An answer to a request that could not be told apart, such as one that did not decode.</summary>
    None = 0,
    Authenticate = 1,
    JoinLobby = 2,
    LeaveLobby = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    JoinOrCreateRoom = 6,
    JoinRandomRoom = 7,
    RejoinRoom = 8,
    FindFriends = 9,
    GameJoin = 10,
    SetProperties = 11,
    LeaveRoom = 12,
    SetMasterClient = 13,
    CloseConnection = 14,
    UpdateRoom = 15,
    SetNickName = 16,
    WebRpc = 17,
    Rpc = 40,
    RemoveBufferedRpcs = 41,
    Instantiate = 42,
    Destroy = 43,
    DestroyPlayerObjects = 44,
    Ownership = 45,
    SceneViews = 46,
}

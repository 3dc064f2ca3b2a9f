using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Validation;

/// <summary>The answer to a request that is refused before any role looks at it, in the form its sender waits for.</summary>
internal static class Refusal
{
    public static Message For(Message request, ReturnCode code, string text) => request switch
    {
        CreateRoomRequest create => Joined(create.JoinOrCreate ? OperationCode.JoinOrCreateRoom : OperationCode.CreateRoom, code, text),
        JoinRoomRequest join => Joined(join.Rejoin ? OperationCode.RejoinRoom : OperationCode.JoinRoom, code, text),
        JoinRandomRoomRequest => Joined(OperationCode.JoinRandomRoom, code, text),
        GameJoinRequest => Joined(OperationCode.JoinRoom, code, text),
        AuthenticateRequest => new AuthenticateResponse { ReturnCode = code, Message = text },
        _ => new OperationResponse { Operation = OperationOf(request), ReturnCode = code, Message = text },
    };

    private static JoinedRoomResponse Joined(OperationCode operation, ReturnCode code, string text) =>
        new() { Operation = operation, ReturnCode = code, Message = text };

    private static OperationCode OperationOf(Message request) => request switch
    {
        JoinLobbyRequest => OperationCode.JoinLobby,
        LeaveLobbyRequest => OperationCode.LeaveLobby,
        FindFriendsRequest => OperationCode.FindFriends,
        SetPropertiesRequest => OperationCode.SetProperties,
        LeaveRoomRequest => OperationCode.LeaveRoom,
        SetMasterClientRequest => OperationCode.SetMasterClient,
        CloseConnectionRequest => OperationCode.CloseConnection,
        UpdateRoomRequest => OperationCode.UpdateRoom,
        SetNickNameRequest => OperationCode.SetNickName,
        WebRpcRequest => OperationCode.WebRpc,
        RpcRequest => OperationCode.Rpc,
        RemoveBufferedRpcsRequest => OperationCode.RemoveBufferedRpcs,
        InstantiateRequest => OperationCode.Instantiate,
        DestroyRequest => OperationCode.Destroy,
        DestroyPlayerObjectsRequest => OperationCode.DestroyPlayerObjects,
        OwnershipRequest => OperationCode.Ownership,
        SceneViewsRequest => OperationCode.SceneViews,
        _ => OperationCode.None,
    };
}

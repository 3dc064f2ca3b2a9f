namespace Splashmoor.Protocol.Codes;

/// <summary>Outcome of an operation, as the server answers it.</summary>
public enum ReturnCode : short
{
    InternalError = -1,
    Ok = 0,
    RoomNameTaken = 1,
    RoomNotFound = 2,
    RoomFull = 3,
    RoomClosed = 4,
    NoRandomMatchFound = 5,
    OperationNotAllowed = 6,
    InvalidRequest = 7,
    AlreadyInRoom = 8,
    AuthenticationFailed = 9,
    InvalidFilter = 10,
    PlayerNotFound = 11,
}

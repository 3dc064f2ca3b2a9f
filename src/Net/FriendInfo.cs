namespace Splashmoor.Net;

/// <summary>Whether a user is online, and the room it is in.</summary>
public sealed record FriendInfo(string UserId, bool IsOnline, string? Room)
{
    public bool IsInRoom => !string.IsNullOrEmpty(Room);

    public string ToStringFull() => $"{UserId} {(IsOnline ? "online" : "offline")}{(IsInRoom ? $" in room '{Room}'" : "")}";
}

using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net;

/// <summary>How busy one lobby is: players in it and in its rooms, and its rooms.</summary>
public sealed record LobbyStatistics(string Name, LobbyType Type, int PlayerCount, int RoomCount)
{
    public string ToStringFull() => $"lobby '{Name}'[{Type}] players: {PlayerCount} rooms: {RoomCount}";
}

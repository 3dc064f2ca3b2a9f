using Splashmoor.Protocol.Codes;

namespace Splashmoor.Server.Roles;

/// <summary>A lobby is known by its name and type together; the unnamed default lobby is where rooms go by default.</summary>
internal readonly record struct LobbyKey(string Name, LobbyType Type)
{
    public static LobbyKey For(string? name, LobbyType type) =>
        string.IsNullOrEmpty(name) ? new("", LobbyType.Default) : new(name, type);

    /// <summary>Lobbies that send their members room lists; an SQL lobby is queried with filters instead.</summary>
    public bool ListsRooms => Type != LobbyType.SqlLobby;
}

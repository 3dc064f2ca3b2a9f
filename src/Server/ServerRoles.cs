namespace Splashmoor.Server;

/// <summary>The roles that one server process plays.</summary>
[Flags]
public enum ServerRoles
{
    None = 0,
    NameServer = 1,
    Master = 2,
    GameServer = 4,
    All = NameServer | Master | GameServer,
}

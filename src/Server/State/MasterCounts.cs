using Splashmoor.Server.Roles;

namespace Splashmoor.Server.State;

/// <summary>Clients on masters and members of each lobby, of one master or summed over the region's masters.</summary>
internal sealed record MasterCounts(int Players, IReadOnlyDictionary<LobbyKey, int> LobbyMembers)
{
    public static readonly MasterCounts None = new(0, new Dictionary<LobbyKey, int>());

    public MasterCounts Plus(MasterCounts other)
    {
        var lobbies = new Dictionary<LobbyKey, int>(LobbyMembers);
        foreach (var (lobby, members) in other.LobbyMembers)
        {
            lobbies[lobby] = lobbies.GetValueOrDefault(lobby) + members;
        }

        return new(Players + other.Players, lobbies);
    }
}

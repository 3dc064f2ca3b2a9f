using Splashmoor.Server.Roles;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server;

/// <summary>A game server with its own port and thread; the rooms the master gives it stay with it for life.</summary>
internal sealed class GameServerWorker
{
    public required GameServer Game { get; init; }

    public required ServerLoop Loop { get; init; }

    /// <summary>Where the worker's rooms are listed, reached from the control thread.</summary>
    public required PostedDirectory Directory { get; init; }

    public ServerEndpoint? Endpoint { get; set; }
}

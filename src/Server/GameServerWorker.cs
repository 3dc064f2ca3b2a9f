using Splashmoor.Server.Roles;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server;

/// <summary>A game server with its own port and thread; the rooms the master gives it stay with it for life.</summary>
internal sealed class GameServerWorker
{
    public GameServer? Game { get; set; }

    public ServerEndpoint? Endpoint { get; set; }

    public ServerLoop? Loop { get; set; }

    /// <summary>Runs work on the worker's thread, as the answers of the web service must.</summary>
    public void Post(Action work)
    {
        if (Loop is null)
        {
            work();
        }
        else
        {
            Loop.Post(work);
        }
    }
}

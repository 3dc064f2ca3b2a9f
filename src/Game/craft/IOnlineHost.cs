using Splashmoor.Net;

namespace Splashmoor.Game.Craft;

/// <summary>What the program does before a world goes online: point the client at a server, starting one when it hosts.</summary>
public interface IOnlineHost
{
    void Prepare(NetClient client);
}

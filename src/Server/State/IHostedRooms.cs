using Splashmoor.Server.Rooms;

namespace Splashmoor.Server.State;

/// <summary>One game server's rooms in the directory, from its registration until disposed, which removes them.</summary>
internal interface IHostedRooms : IRoomDirectory, IDisposable
{
    GameServerAddress Server { get; }
}

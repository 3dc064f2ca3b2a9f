namespace Splashmoor.Game.Flow;

/// <summary>Where this program's riders find the room server; hosting one here when the program embeds it.</summary>
public interface IOnlineHost
{
    /// <summary>The server to connect to; throws <see cref="InvalidOperationException"/>, with the cause, when there is none to be had.</summary>
    RoomServerAddress Locate();
}

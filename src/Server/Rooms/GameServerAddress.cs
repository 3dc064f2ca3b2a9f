namespace Splashmoor.Server.Rooms;

/// <summary>Where clients reach a game server; also its identity in join tokens.</summary>
internal sealed record GameServerAddress(string Host, int Port)
{
    public string Id => $"{Host}:{Port}";
}

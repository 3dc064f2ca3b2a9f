namespace Splashmoor.Game.Flow;

/// <summary>A room server's name server, the region to ask it for (none: the best one) and the application id it serves.</summary>
public sealed record RoomServerAddress(string Host, int Port, string? Region, string AppId);

namespace Splashmoor.Server.State;

/// <summary>Where clients reach a master of the region.</summary>
internal sealed record MasterAddress(string Host, int Port);

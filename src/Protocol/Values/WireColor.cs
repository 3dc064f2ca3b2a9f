namespace Splashmoor.Protocol.Values;

/// <summary>A colour on the wire; the client maps it to and from the engine's colour.</summary>
public readonly record struct WireColor(float R, float G, float B, float A);

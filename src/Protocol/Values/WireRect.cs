namespace Splashmoor.Protocol.Values;

/// <summary>A rectangle on the wire; the client maps it to and from the engine's rectangle.</summary>
public readonly record struct WireRect(float X, float Y, float Width, float Height);

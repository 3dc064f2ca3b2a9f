namespace Splashmoor.Protocol.Relay;

/// <summary>One view's update in a serialization request: its id, and where its encoded values lie in the request.</summary>
public readonly record struct RelayedUpdate(int ViewId, int ValuesStart, int ValuesLength);

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>An event as a listening machine took it: the frame, its name, the shared string and int, and what the test probed then.</summary>
public sealed record HeardEvent(int Frame, string Name, string? StringData, int IntData, string Probe);

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>
/// The tests that talk to a room server on loopback run on their own, after the rest: under the load of the
/// all-core tests beside them, connections were dropped mid-handshake.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoopbackGroup
{
    public const string Name = "Loopback server";
}

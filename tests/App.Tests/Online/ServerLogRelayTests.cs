/*
 * Checks that what the embedded room server logs through its logger factory comes out in the
 * world's log. One relay plays both parts, as the factory's logging provider and as a system of
 * the world, and a capturing sink records what arrives while the test steps frames.
 */
using Microsoft.Extensions.Logging;
using Splashmoor.App.Online;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Server;

namespace Splashmoor.App.Tests.Online;

public sealed class ServerLogRelayTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    [Fact]
    public void EmbeddedServer_ItsLogLines_ReachTheWorldsLogOnItsFrames()
    {
        var relay = new ServerLogRelay();
        using var loggers = LoggerFactory.Create(logging => logging.AddProvider(relay));
        using var world = new World();
        var lines = new CapturingLogSink();
        world.Log.AddSink(lines);
        world.AddSystem(relay);
        using var server = new RoomServer(new ServerSettings { NameServerPort = 0, MasterPort = 0, GameServerPort = 0, Secret = "test secret" }, loggers);

        server.Start();

        var until = DateTime.UtcNow + Limit;
        // The deadline is wall-clock time, so a line that never arrives ends the loop after ten
        // seconds and fails the assertion below instead of hanging.
        while (!lines.Entries.Any(e => e.PlainMessage.Contains("Room server listening", StringComparison.Ordinal)) && DateTime.UtcNow < until)
            world.Step(1f / 60f);
        Assert.Contains(lines.Entries, e => e.PlainMessage.StartsWith("Room server: Room server listening", StringComparison.Ordinal));
    }
}

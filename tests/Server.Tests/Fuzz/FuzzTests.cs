using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Fuzz;

/// <summary>The server must neither fail inside nor lose what legitimate players send under malformed input, and keep its memory.</summary>
[Collection(MeasuresMemory.Name)]
public sealed class FuzzTests : IDisposable
{
    private const int InputsPerRole = 100_000;
    private const int HellosPerRole = 300;
    private const int DatagramsPerRole = 20_000;
    // The flooding clients share the process, so their own queues count too; a loaded machine lets those grow.
    private const long MemoryBoundBytes = 160L * 1024 * 1024;

    // The operation limit would cut the flood short; it is tested on its own.
    private readonly ServerFixture _server = new(s => s.MaxOperationsPerSecond = 10_000_000);

    public void Dispose() => _server.Dispose();

    [Fact]
    public void EveryRole_MalformedFlood_FailsNothingAndLosesNoLegitimateMessage()
    {
        var run = new FuzzRun(_server);

        var report = run.Run(InputsPerRole, HellosPerRole, DatagramsPerRole, TimeSpan.FromSeconds(50));

        // A fault inside the server first, as it may be why a flood did not finish.
        Assert.Empty(_server.Log.Errors);
        Assert.True(report.Finished, $"A flood did not finish in time: {run.Progress}");
        Assert.Equal((0, 0), (report.Lost, report.Faults));
        Assert.True(report.Relayed > 200, $"The players relayed only {report.Relayed} calls.");
        Assert.All(new[] { report.DatagramsAccepted, report.DatagramsRefused, report.DatagramsNotConnected }, count => Assert.True(count > 0));
        Assert.Equal(0, report.InvalidToClients);
        Assert.True(report.ServerRunning);
        Assert.True(report.HeapGrowthBytes < MemoryBoundBytes, $"The heap grew by {report.HeapGrowthBytes / (1024 * 1024)} MB.");
        var (_, joined) = _server.Join(_server.OnMaster("late"), new JoinRoomRequest { RoomName = "pool" });
        Assert.Equal(Protocol.Codes.ReturnCode.Ok, joined.ReturnCode);
    }
}

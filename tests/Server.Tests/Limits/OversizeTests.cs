/*
 * Sends the master messages and connection requests that are too large and checks that it refuses
 * them. In the first test a task sends four 4 MB messages while the test itself relays numbered
 * calls between two players and samples the heap. Such a message is refused on a connection that
 * stays open, whereas a hello that is too long ends the connection attempt.
 */
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Limits;

/// <summary>
/// The heap readings cover the whole process, so anything else running in it counts toward the
/// bound.
/// </summary>
[Collection(MeasuresMemory.Name)]
public sealed class OversizeTests
{
    [Fact]
    public async Task OversizeMessages_NotKeptPastTheLimitAndRefused_MemoryStaysBoundedAndOthersPlayOn()
    {
        using var server = new ServerFixture();
        var (a, b) = server.Pair("pool");
        var flooder = server.Connect(server.Server.MasterPort);
        flooder.WaitWelcomed();
        var big = new byte[4 * 1024 * 1024];
        var before = GC.GetTotalMemory(forceFullCollection: true);

        // One after the other, so that the flooder's own queue, in this process too, stays near one message.
        var flood = Task.Run(() =>
        {
            for (var i = 0; i < 4; i++)
            {
                flooder.Send(big);
                Assert.True(WireClient.WaitUntil(() => !flooder.HasUnacknowledged));
            }
        });
        var peak = before;
        var relayed = 0;
        // At least 20 calls are relayed even if the flood ends sooner, which gives two readings
        // after a forced collection, at 10 and at 20.
        while (!flood.IsCompleted || relayed < 20)
        {
            a.Send(new RpcRequest { ViewId = 1001, Method = "m", Arguments = [relayed], Target = RpcTarget.Others });
            b.WaitFor<RpcEvent>(e => e.Arguments[0] is int n && n == relayed);
            relayed++;
            // What stays alive, not the garbage the relaying leaves between collections.
            peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: relayed % 10 == 0));
        }

        // Awaiting the task rethrows an assertion that failed inside it; the loop above only sees
        // that it has completed.
        await flood;
        for (var i = 0; i < 4; i++)
        {
            var refusal = flooder.WaitFor<OperationResponse>();
            Assert.Equal((ReturnCode.InvalidRequest, "The message is too large."), (refusal.ReturnCode, refusal.Message));
        }

        // The flooder's chunks of one message take some 6 MB; a server that kept the messages whole would add 5 MB and more.
        Assert.True(peak - before < 9L * 1024 * 1024, $"The heap grew by {(peak - before) / 1024} KB.");
        Assert.False(flooder.Disconnected);
        Assert.Empty(server.Log.Errors);
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(1100, true)]
    public void Hello_LongerThanTheLimit_RefusedAtConnect(int length, bool tooLong)
    {
        // The name limit is raised above both lengths, so that only the size of the whole hello
        // decides.
        using var server = new ServerFixture(s => s.MaxNameLength = 2000);
        var client = server.Connect(server.Server.MasterPort, new Hello { AppId = server.Settings.AppId, GameVersion = new string('v', length) });

        Assert.True(WireClient.WaitUntil(() => client.Welcomed || client.Disconnected));

        Assert.Equal(!tooLong, client.Welcomed);
        if (tooLong)
        {
            Assert.Equal((DisconnectCause.DisconnectByServerLogic, "The connection request is malformed."), (client.Cause, client.CauseText));
            Assert.Contains(server.Log.Lines, line => line.EndsWith("The connection request is too long.", StringComparison.Ordinal));
        }
    }
}

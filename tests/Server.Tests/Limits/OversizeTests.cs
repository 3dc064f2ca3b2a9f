using LiteNetLib;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Limits;

[Collection(MeasuresMemory.Name)]
public sealed class OversizeTests
{
    [Fact]
    public void OversizeMessages_RefusedFromTheirFirstFragments_MemoryStaysBoundedAndOthersPlayOn()
    {
        using var server = new ServerFixture();
        var (a, b) = server.Pair("pool");
        var flooder = server.Connect(server.Server.MasterPort);
        flooder.WaitWelcomed();
        var before = GC.GetTotalMemory(forceFullCollection: true);

        var big = new byte[4 * 1024 * 1024];
        for (var i = 0; i < 4; i++)
        {
            flooder.Send(big, DeliveryMethod.ReliableOrdered);
        }

        var peak = before;
        var relayed = 0;
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (DateTime.UtcNow < deadline)
        {
            a.Send(new RpcRequest { ViewId = 1001, Method = "m", Arguments = [relayed], Target = RpcTarget.Others });
            b.WaitFor<RpcEvent>(e => e.Arguments[0] is int n && n == relayed);
            relayed++;
            peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: false));
        }

        // The flood itself sits in the flooder's send queue, in this process too: 16 MB and more; reassembling it would double that.
        Assert.True(peak - before < 34L * 1024 * 1024, $"The heap grew by {(peak - before) / (1024 * 1024)} MB.");
        Assert.True(relayed > 10);
        Assert.Empty(server.Log.Errors);
    }
}

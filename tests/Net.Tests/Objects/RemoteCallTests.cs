/*
 * Checks which players a remote call reaches, what the receiver learns about it, how bad calls
 * fail and who may remove buffered ones. Calls go through the scene view that ObjectRoom gives
 * every player, and Probe records them as "name:arguments from sender". Settle sends its own
 * "mark" call through the same view, so assertions filter by name or allow for that entry. Waiting
 * for the marker is also what makes it meaningful to assert that a call did not arrive.
 */
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Tests.Objects;

public sealed class RemoteCallTests
{
    // Players: a (master client), b (the sender), c; d joins after the call.
    [Theory]
    [InlineData(RpcTarget.All, true, true, true, false)]
    [InlineData(RpcTarget.Others, true, false, true, false)]
    [InlineData(RpcTarget.MasterClient, true, false, false, false)]
    [InlineData(RpcTarget.AllBuffered, true, true, true, true)]
    [InlineData(RpcTarget.OthersBuffered, true, false, true, true)]
    [InlineData(RpcTarget.AllViaServer, true, true, true, false)]
    [InlineData(RpcTarget.AllBufferedViaServer, true, true, true, true)]
    public void Rpc_ToTarget_ReachesItsPlayers(RpcTarget target, bool master, bool sender, bool other, bool laterJoiner)
    {
        using var room = new ObjectRoom(3);
        var b = room[1];

        Assert.True(b.Client.GetView(ObjectRoom.SceneViewId)!.Rpc("Hit", target, "x"));
        // The call must be dealt with before d joins. Otherwise d could receive it as an ordinary
        // member, and the unbuffered cases would fail.
        room.Settle(b);
        var d = room.Join();
        room.Settle(b);

        bool Got(Peer p) => ObjectRoom.Scene(p).Has("Hit:x from 2");
        // Peers are in join order a, b, c, d, which matches the order of the four expected flags.
        Assert.Equal([master, sender, other, laterJoiner], room.Peers.Select(Got).ToArray());
        // The highest count per player is one, so no one ran the call twice, for example the
        // sender once locally and once more through the server.
        Assert.Equal(1, room.Peers.Max(p => ObjectRoom.Scene(p).Calls.Count(c => c.StartsWith("Hit", StringComparison.Ordinal))));
        Assert.Empty(room.UnexpectedErrors());
    }

    [Fact]
    public void Rpc_ToOnePlayer_ReachesOnlyThatPlayerWithMessageInfo()
    {
        using var room = new ObjectRoom(3);
        var (a, b, c) = (room[0], room[1], room[2]);

        Assert.True(a.Client.GetView(ObjectRoom.SceneViewId)!.Rpc("Sum", a.Client.CurrentRoom!.GetPlayer(3)!, 2, 0.5f));
        room.Settle(a);

        var probe = ObjectRoom.Scene(c);
        Assert.Equal("Sum:2.5 from 1", Assert.Single(probe.Calls, x => x.StartsWith("Sum", StringComparison.Ordinal)));
        Assert.DoesNotContain(ObjectRoom.Scene(a).Calls, x => x.StartsWith("Sum", StringComparison.Ordinal));
        Assert.DoesNotContain(ObjectRoom.Scene(b).Calls, x => x.StartsWith("Sum", StringComparison.Ordinal));
        // The marker shares the list with the call, so the position of the "Sum" entry is looked
        // up and used as the index into CallInfos.
        var info = probe.CallInfos[probe.Calls.FindIndex(x => x.StartsWith("Sum", StringComparison.Ordinal))];
        Assert.Equal(ObjectRoom.SceneViewId, info.View!.ViewId);
        // The upper bound leaves a margin of one because the sender's and the receiver's clocks
        // need not agree exactly.
        Assert.InRange(info.SentServerTime, 0, c.Client.Time + 1);
        Assert.Matches(@"^\[NetMessageInfo: Sender=#01 'a' View=View 1 on 'scene' \(scene\) SentServerTime=\d+\.\d{3}\]$", info.ToString());
    }

    /// <summary>
    /// The sender checks neither handler name nor parameter types, so both calls return true. The
    /// receiver finds no "Missing" and no "Sum" that takes a string and a float, and logs one error
    /// for each.
    /// </summary>
    [Fact]
    public void Rpc_UnknownHandlerOrWrongArguments_LogsErrorOnReceiverOnly()
    {
        using var room = new ObjectRoom(2);
        var (a, b) = (room[0], room[1]);
        var view = a.Client.GetView(ObjectRoom.SceneViewId)!;

        Assert.True(view.Rpc("Missing", RpcTarget.Others, 1));
        Assert.True(view.Rpc("Sum", RpcTarget.Others, "not a number", 1f));
        room.Settle(a);

        // The marker is the only entry: neither bad call ran, and neither stopped the call that
        // came after them.
        Assert.Equal(["mark from 1"], ObjectRoom.Scene(b).Calls);
        Assert.Contains(b.Log.Errors, e => e.Message.Contains("no remote-call handler named \"Missing\"", StringComparison.Ordinal));
        Assert.Contains(b.Log.Errors, e => e.Message.Contains("\"Sum\"", StringComparison.Ordinal) && e.Message.Contains("takes no (String, Single)", StringComparison.Ordinal));
        Assert.Empty(a.UnexpectedErrors());
        Assert.Equal(2, b.Log.Errors.Count());
    }

    /// <summary>
    /// A Uri is not a kind of value that can be sent, so the call fails at once with false and an
    /// error in the sender's own log.
    /// </summary>
    [Fact]
    public void Rpc_ArgumentOfAnotherKind_RefusedOnSender()
    {
        using var room = new ObjectRoom(1);
        var a = room[0];

        Assert.False(a.Client.GetView(ObjectRoom.SceneViewId)!.Rpc("Hit", RpcTarget.All, new Uri("http://x")));

        Assert.Contains(a.Log.Errors, e => e.Message.Contains("cannot be sent", StringComparison.Ordinal));
    }

    [Fact]
    public void RemoveBufferedRpcs_ByTheSender_LaterJoinerGetsNone()
    {
        using var room = new ObjectRoom(2);
        var b = room[1];
        Assert.True(b.Client.GetView(ObjectRoom.SceneViewId)!.Rpc("Hit", RpcTarget.AllBuffered, "x"));
        room.Settle(b);

        Assert.True(b.Client.RemoveBufferedRpcs(b.Client.LocalPlayer));
        // The removal is followed by a marker, so the server has handled it before c joins and
        // would otherwise be given the buffered call.
        room.Settle(b);
        var c = room.Join();
        room.Settle(b);

        Assert.DoesNotContain("Hit:x from 2", ObjectRoom.Scene(c).Calls);
        Assert.Empty(room.UnexpectedErrors());
    }

    /// <summary>
    /// Player 3 is neither the caller nor the master client. Its client refuses first; the request
    /// queued directly then gets past that check and is refused by the server.
    /// </summary>
    [Fact]
    public void RemoveBufferedRpcs_OfAnotherPlayerByNonMaster_RefusedAndCallsKept()
    {
        using var room = new ObjectRoom(3);
        var (a, b, c) = (room[0], room[1], room[2]);
        Assert.True(b.Client.GetView(ObjectRoom.SceneViewId)!.Rpc("Hit", RpcTarget.OthersBuffered, "x"));
        var player2 = c.Client.CurrentRoom!.GetPlayer(2)!;

        Assert.False(c.Client.RemoveBufferedRpcs(player2));
        c.Client.Enqueue(new RemoveBufferedRpcsRequest { ActorNumber = 2 });
        // Waiting for the server's refusal before d joins ensures that d sees the buffer as it
        // stands after the attempt, with the call still in it.
        room.Until(() => c.Recorder.Has("OnErrorInfo:RemoveBufferedRpcs:6"));
        var d = room.Join();
        room.Settle(a);

        Assert.Contains("Hit:x from 2", ObjectRoom.Scene(d).Calls);
        Assert.Empty(room.UnexpectedErrors("RemoveBufferedRpcs"));
    }
}

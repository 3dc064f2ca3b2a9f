/*
 * Runs several peers in one room and checks that what a view's controller writes is what the
 * others read, and that a synced transform follows its controller smoothly. The first two tests
 * set the scene view's Write callback and inspect the reads recorded on the other peers. The third
 * instantiates an object, puts a TransformSync in as its observed component on both peers, and
 * samples the copy's position frame by frame.
 */
using System.Numerics;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Tests.Objects;

public sealed class SerializationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    public void Serialization_ControllerWrites_OthersReadValuesInOrder(int sendIntervalMs)
    {
        // Held whatever the load, so that the interval's way is the one taken.
        using var room = new ObjectRoom(3, server: s => (s.SendIntervalMs, s.SendIntervalFromDatagramsPerSecond) = (sendIntervalMs, 0));
        var (a, b, c) = (room[0], room[1], room[2]);
        var count = 0;
        // The counter at index 0 makes writes distinguishable, so order can be checked later.
        // Indexes 1 to 8 hold simple values, 9 the byte array, 10 the nested array and 11 null.
        ObjectRoom.Scene(a).Write = () => [++count, true, 1.5f, "text", new Vector2(1, 2), new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1),
            new Rect(1, 2, 3, 4), new Color(1, 0.5f, 0, 1), new byte[] { 0, 0, 128, 63 }, new object?[] { 1, "x" }, null];

        room.Until(() => ObjectRoom.Scene(b).Reads.Count >= 3 && ObjectRoom.Scene(c).Reads.Count >= 3);

        var (info, values) = ObjectRoom.Scene(b).Reads[^1];
        Assert.Equal([true, 1.5f, "text", new Vector2(1, 2), new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1), new Rect(1, 2, 3, 4), new Color(1, 0.5f, 0, 1)], values[1..9]);
        Assert.Equal(new byte[] { 0, 0, 128, 63 }, values[9]);
        Assert.Equal(new object?[] { 1, "x" }, values[10]);
        Assert.Null(values[11]);
        Assert.Equal(1, info.Sender!.ActorNumber);
        // Sorting must change nothing, so a late update may not overtake a newer one. Gaps are
        // allowed: 1, 2, 4 passes, while 1, 3, 2 fails.
        var counts = ObjectRoom.Scene(b).Reads.Select(r => (int)r.Values[0]!).ToList();
        Assert.Equal(counts.Order(), counts);
        Assert.Empty(ObjectRoom.Scene(a).Reads);
        Assert.Empty(room.UnexpectedErrors());
    }

    [Fact]
    public void Serialization_FromClientThatDoesNotControlTheView_DroppedByServer()
    {
        using var room = new ObjectRoom(3);
        var (a, b, c) = (room[0], room[1], room[2]);
        ObjectRoom.Scene(a).Write = () => ["master"];
        ObjectRoom.Scene(b).Write = () => ["forged"];
        room.Until(() => ObjectRoom.Scene(c).Reads.Count >= 1);

        // Queued by hand, so the forged values go out whether or not b's own Write is asked for
        // them.
        b.Client.Enqueue(new SerializeRequest { Updates = [new ViewUpdate { ViewId = ObjectRoom.SceneViewId, Values = ["forged"] }] });
        // Five further reads after the forgery give it time to show up at c, had the server
        // relayed it.
        var seen = ObjectRoom.Scene(c).Reads.Count;
        room.Until(() => ObjectRoom.Scene(c).Reads.Count >= seen + 5);

        Assert.All(ObjectRoom.Scene(c).Reads, r => Assert.Equal("master", r.Values[0]));
        Assert.All(ObjectRoom.Scene(b).Reads, r => Assert.Equal(1, r.Info.Sender!.ActorNumber));
    }

    [Fact]
    public void TransformSync_ControllerMoves_CopyGlidesToThePose()
    {
        using var room = new ObjectRoom(2);
        var (a, b) = (room[0], room[1]);
        var craft = a.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity)!;
        var id = craft.GetComponent<NetworkView>()!.ViewId;
        room.Until(() => b.Client.GetView(id) is not null);
        foreach (var peer in room.Peers)
        {
            var view = peer.Client.GetView(id)!;
            // Both ends must observe the same kind of component at the same index, since one
            // writes what the other reads.
            view.ObservedComponents[0] = view.GameObject.AddComponent<TransformSync>();
        }

        var turned = Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        craft.Transform.SetPositionAndRotation(new Vector3(4, 0, -3), turned);
        var copy = b.Client.GetView(id)!.Transform;
        room.Until(() => Vector3.Distance(copy.Position, new Vector3(4, 0, -3)) < 0.01f);
        // A quaternion and its negation are the same rotation, hence the absolute value; 1 means
        // equal.
        Assert.True(Math.Abs(Quaternion.Dot(copy.Rotation, turned)) > 0.9999f, $"{copy.Rotation} {turned} {craft.Transform.Rotation}");

        // Updates come ten times a second; a copy that only jumped to them would stand still between them.
        // Frames keep to the wall clock here, as the game's do, since the rates are the wall clock's.
        var glide = new List<float>();
        var end = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < end)
        {
            craft.Transform.Position += new Vector3(0.01f, 0, 0);
            Support.Steps.Frame(a, b);
            Thread.Sleep(15);
            glide.Add(copy.Position.X);
        }

        // Neighbouring samples are compared: of 60 frames, more than 45 must rise. A copy jumping
        // ten times a second would rise in only about 10.
        var rising = glide.Zip(glide.Skip(1)).Count(p => p.Second > p.First);
        Assert.True(rising > glide.Count * 3 / 4, $"{rising} of {glide.Count} frames");
        Assert.InRange(craft.Transform.Position.X - copy.Position.X, -0.5f, 1.5f);
    }
}

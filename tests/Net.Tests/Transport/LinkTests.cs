/*
 * Drives Link objects without sockets or a real clock: time is a number each test passes in. A
 * test queues messages on one link, Flush writes them as datagrams into a Pipe, and DeliverTo
 * hands these to the other link's Receive, which gives finished messages to an Inbox. The pipe
 * loses, repeats and shuffles by a seeded random source. Only the lossy reliable test has a second
 * pipe for the way back, which the sender needs to learn what has arrived.
 */
using System.Buffers.Binary;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Net.Tests.Transport;

/// <summary>Two links over a pipe that loses, repeats and reorders datagrams, stepped on a clock of their own.</summary>
public sealed class LinkTests
{
    private sealed class Pipe : IDatagramSink
    {
        private readonly Random _random;
        private readonly double _loss;
        /// <summary>
        /// Reused for each datagram, so Commit has to copy the bytes out before the next Begin.
        /// </summary>
        private readonly byte[] _buffer = new byte[Link.MaxDatagram];

        public Pipe(int seed, double loss)
        {
            _random = new Random(seed);
            _loss = loss;
        }

        public List<byte[]> InFlight { get; } = [];

        public Span<byte> Begin() => _buffer;

        public void Commit(int length)
        {
            Assert.True(length <= Link.MaxDatagram);
            // At loss 0 this draw always passes and the one for repeats never does, so nothing is
            // lost or doubled, but the random place below still reorders.
            if (_random.NextDouble() >= _loss)
            {
                // The upper bound is exclusive, so Count + 1 allows the end of the list too.
                // Taking a range of an array makes a new array.
                InFlight.Insert(_random.Next(InFlight.Count + 1), _buffer[..length]);
            }

            // A draw of its own: at loss 0.2 a repeat has a chance of 0.05, and it can add a
            // datagram that the first draw dropped.
            if (_random.NextDouble() < _loss / 4)
            {
                InFlight.Add(_buffer[..length]);
            }
        }

        public void DeliverTo(Link link, long now, ILinkReceiver receiver)
        {
            var arrived = InFlight.ToArray();
            InFlight.Clear();
            foreach (var datagram in arrived)
            {
                Assert.Equal((byte)PacketKind.Data, datagram[0]);
                // Receive wants the bytes after the header, so the header is cut off here once its
                // kind has been checked.
                Assert.True(link.Receive(datagram.AsSpan(Handshake.TokenHeaderBytes), now, receiver));
            }
        }
    }

    private sealed class Inbox : ILinkReceiver
    {
        public List<byte[]> Messages { get; } = [];

        public void OnMessage(ReadOnlySpan<byte> message) => Messages.Add(message.ToArray());
    }

    /// <summary>
    /// The number takes the first four bytes and its low byte fills the rest, so a misplaced piece
    /// shows up: 300 is filled with 44. Lengths below 4 are raised to 4.
    /// </summary>
    private static byte[] Numbered(int number, int length)
    {
        var message = new byte[Math.Max(4, length)];
        BinaryPrimitives.WriteInt32LittleEndian(message, number);
        message.AsSpan(4).Fill((byte)number);
        return message;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.2)]
    [InlineData(0.5)]
    public void Reliable_OverALossyPipe_ArrivesWholeInOrderOnce(double loss)
    {
        using var sender = new Link();
        using var receiver = new Link(ackDelayMs: 10);
        var forth = new Pipe(1, loss);
        var back = new Pipe(2, loss);
        var inbox = new Inbox();
        // Every seventh message has 5000 bytes, more than one datagram holds, so it must be split
        // and put together again; the others run from 4 to 199 bytes.
        var sent = Enumerable.Range(0, 600).Select(i => Numbered(i, i % 7 == 0 ? 5000 : i % 200)).ToList();
        foreach (var message in sent)
        {
            sender.QueueReliable(message);
        }

        // Goes on after the last message has arrived until the sender has nothing unconfirmed. The
        // bound of 120 simulated seconds turns a stalled link into a failed assertion instead of
        // an endless loop.
        for (var now = 0L; now < 120_000 && (inbox.Messages.Count < sent.Count || sender.InFlight > 0); now += 5)
        {
            sender.Flush(now, forth);
            forth.DeliverTo(receiver, now, inbox);
            receiver.Flush(now, back);
            back.DeliverTo(sender, now, new Inbox());
        }

        Assert.Equal(sent.Count, inbox.Messages.Count);
        Assert.All(sent.Zip(inbox.Messages), pair => Assert.Equal(pair.First, pair.Second));
        Assert.Equal(0, sender.InFlight);
    }

    [Fact]
    public void Sequenced_RepeatedAndReordered_NeverGoesBack()
    {
        using var sender = new Link();
        using var receiver = new Link();
        var pipe = new Pipe(3, 0.3);
        var inbox = new Inbox();
        for (var i = 0; i < 500; i++)
        {
            Assert.True(sender.QueueSequenced(Numbered(i, 40)));
            sender.Flush(i, pipe);
            // Delivering at every third step lets the datagrams of several flushes gather in the
            // pipe; with one at a time there would be nothing to reorder.
            if (i % 3 == 0)
            {
                pipe.DeliverTo(receiver, i, inbox);
            }
        }

        var numbers = inbox.Messages.Select(m => BinaryPrimitives.ReadInt32LittleEndian(m)).ToList();
        Assert.NotEmpty(numbers);
        // Sorted and without duplicates together mean strictly rising. Gaps are allowed, since a
        // lost or overtaken sequenced message isn't made up for.
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(numbers.Distinct().Count(), numbers.Count);
    }

    [Fact]
    public void Flush_ManySmallMessages_MergesThemIntoFullDatagrams()
    {
        using var sender = new Link();
        var pipe = new Pipe(4, 0);
        for (var i = 0; i < 100; i++)
        {
            sender.QueueReliable(Numbered(i, 40));
            sender.QueueSequenced(Numbered(i, 40));
        }

        sender.Flush(0, pipe);

        // 200 frames of 45 bytes: 9000 bytes in datagrams of at most 1400.
        Assert.Equal(7, pipe.InFlight.Count);
    }

    [Fact]
    public void Receive_TruncatedOrUnknownFrames_IsRefused()
    {
        using var link = new Link();
        var inbox = new Inbox();

        // These arrays start where DeliverTo would cut, after the datagram header. A refusal is a
        // false result, not an exception.
        Assert.False(link.Receive([(byte)2, 0, 0, 10, 0, 1, 2], 0, inbox));
        Assert.False(link.Receive([(byte)9, 0, 0, 0, 0], 0, inbox));
        Assert.False(link.Receive([(byte)1, 0, 0], 0, inbox));
        Assert.Empty(inbox.Messages);
    }

    [Fact]
    public void Reliable_LongerThanTheLimit_ArrivesEmpty()
    {
        using var sender = new Link();
        using var receiver = new Link { MaxMessageBytes = 3000 };
        var pipe = new Pipe(5, 0);
        var inbox = new Inbox();
        sender.QueueReliable(new byte[4000]);
        sender.QueueReliable(Numbered(7, 10));
        sender.Flush(0, pipe);
        pipe.DeliverTo(receiver, 0, inbox);

        // The message over the limit still takes its place as an empty one, so the count is 2 and
        // the next message keeps its position.
        Assert.Equal(2, inbox.Messages.Count);
        Assert.Empty(inbox.Messages[0]);
        Assert.Equal(Numbered(7, 10), inbox.Messages[1]);
    }
}

/*
 * Packs what a link has to send into data datagrams and decides when a chunk goes again. Reliable
 * chunks sit in _sent at their sequence modulo Window: those from _oldestUnacked up to
 * _firstUnsent have gone out, those from there up to _nextSequence have not. Flush writes through
 * a DatagramWriter into the sink, then works out _nextResendMs, which IsDue reads on later calls.
 * Acknowledgements empty slots, so an empty one in the sent range needs no resend.
 */
using System.Buffers.Binary;

namespace Splashmoor.Protocol.Transport;

public sealed partial class Link
{
    /// <summary>What the other side may hold an acknowledgement back for, at most; a resend waits it out.</summary>
    private const int PeerAckDelayMs = 60;

    private const int MaxResendMs = 3000;

    /// <summary>
    /// Set at the end of a flush and not moved by an acknowledgement, so a flush may come due with
    /// nothing left to resend; it then commits no datagram and sets a new time.
    /// </summary>
    private long _nextResendMs = long.MaxValue;

    /// <summary>Whether a flush now would send something: new data, a resend, or an acknowledgement that waited enough.</summary>
    public bool IsDue(long nowMs) =>
        _sequencedLength > 0 || _firstUnsent != _nextSequence || nowMs >= _nextResendMs || (_ackDue && nowMs - _ackDueSinceMs >= AckDelayMs);

    /// <summary>Writes everything due into as few datagrams as it fits: an acknowledgement, resends, new chunks, sequenced messages.</summary>
    public void Flush(long nowMs, IDatagramSink sink)
    {
        if (!IsDue(nowMs))
        {
            return;
        }

        var writer = new DatagramWriter(sink, Token);
        // An owed acknowledgement rides with whatever made the flush due, even before its own
        // delay is over.
        if (_ackDue)
        {
            var frame = writer.Reserve(AckFrameBytes);
            frame[0] = (byte)FrameKind.Ack;
            BinaryPrimitives.WriteUInt16LittleEndian(frame[1..], _nextExpected);
            BinaryPrimitives.WriteUInt32LittleEndian(frame[3..], EarlyMask());
            _ackDue = false;
        }

        if (nowMs >= _nextResendMs)
        {
            // The test is for inequality because sequences wrap from 65535 to 0.
            for (var sequence = _oldestUnacked; sequence != _firstUnsent; sequence++)
            {
                ref var chunk = ref _sent[sequence % Window];
                if (!chunk.IsEmpty && nowMs - chunk.SentMs >= ResendAfterMs(chunk.Sends))
                {
                    Write(ref writer, sequence, ref chunk, nowMs);
                }
            }
        }

        for (; _firstUnsent != _nextSequence; _firstUnsent++)
        {
            Write(ref writer, _firstUnsent, ref _sent[_firstUnsent % Window], nowMs);
        }

        // The queued bytes are whole frames already, with their length at offset 3; they go out
        // once and are not kept for a resend.
        var pending = _sequenced.AsSpan(0, _sequencedLength);
        while (!pending.IsEmpty)
        {
            var length = ChunkHeaderBytes + BinaryPrimitives.ReadUInt16LittleEndian(pending[3..]);
            pending[..length].CopyTo(writer.Reserve(length));
            pending = pending[length..];
        }

        _sequencedLength = 0;
        writer.Finish();
        _nextResendMs = NextResendMs();
    }

    private static void Write(ref DatagramWriter writer, ushort sequence, ref Chunk chunk, long nowMs)
    {
        var frame = writer.Reserve(ChunkHeaderBytes + chunk.Length);
        frame[0] = (byte)chunk.Kind;
        BinaryPrimitives.WriteUInt16LittleEndian(frame[1..], sequence);
        BinaryPrimitives.WriteUInt16LittleEndian(frame[3..], (ushort)chunk.Length);
        chunk.Data.AsSpan(0, chunk.Length).CopyTo(frame[ChunkHeaderBytes..]);
        chunk.SentMs = nowMs;
        chunk.Sends++;
    }

    /// <summary>
    /// Bit 0 stands for the chunk after the missing one: with 10 expected and 12 and 13 held, bits
    /// 1 and 2 give a mask of 6.
    /// </summary>
    private uint EarlyMask()
    {
        var mask = 0u;
        for (var bit = 0; bit < 32; bit++)
        {
            if (!_early[(ushort)(_nextExpected + 1 + bit) % Window].IsEmpty)
            {
                mask |= 1u << bit;
            }
        }

        return mask;
    }

    /// <summary>Twice the round trip and the other side's acknowledgement delay, doubled for every send that went unanswered.</summary>
    private long ResendAfterMs(int sends)
    {
        // A round trip of 100 ms gives 270 ms after the first send, then 540, 1080, 2160 and at
        // last the cap of 3000. The count must be at least 1, which Write sees to.
        var first = Math.Clamp((long)(2 * _smoothedRttMs) + PeerAckDelayMs + 10, 50, 1000);
        return Math.Min(MaxResendMs, first << Math.Min(sends - 1, 6));
    }

    private long NextResendMs()
    {
        var next = long.MaxValue;
        for (var sequence = _oldestUnacked; sequence != _firstUnsent; sequence++)
        {
            ref var chunk = ref _sent[sequence % Window];
            if (!chunk.IsEmpty)
            {
                next = Math.Min(next, chunk.SentMs + ResendAfterMs(chunk.Sends));
            }
        }

        return next;
    }

    /// <summary>Fills datagrams frame by frame, starting the next when a frame does not fit.</summary>
    private ref struct DatagramWriter
    {
        private readonly IDatagramSink _sink;
        private readonly uint _token;
        private Span<byte> _buffer;
        private int _length;

        public DatagramWriter(IDatagramSink sink, uint token)
        {
            _sink = sink;
            _token = token;
        }

        /// <summary>
        /// The caller fills the span before the next Reserve or Finish, which may commit the
        /// buffer. A length of 0 means that no datagram is open.
        /// </summary>
        public Span<byte> Reserve(int bytes)
        {
            if (_length > 0 && _length + bytes > MaxDatagram)
            {
                Finish();
            }

            if (_length == 0)
            {
                _buffer = _sink.Begin();
                _length = Handshake.WriteWithToken(_buffer, PacketKind.Data, _token, default);
            }

            var frame = _buffer.Slice(_length, bytes);
            _length += bytes;
            return frame;
        }

        public void Finish()
        {
            if (_length > 0)
            {
                _sink.Commit(_length);
                _length = 0;
            }
        }
    }
}

/*
 * Takes apart the body of a data datagram, hands its messages to the receiver and applies the
 * other side's acknowledgements to the chunks sent. Receive checks each frame's length and passes
 * reliable chunks to OnChunk, which puts them in order, holding early ones in _early; Deliver then
 * joins the parts of a split message. OnChunk also marks an acknowledgement as owed, which the
 * next flush writes. OnAck frees slots in _sent and lets backlogged chunks into the window.
 */
using System.Buffers;
using System.Buffers.Binary;

namespace Splashmoor.Protocol.Transport;

public sealed partial class Link
{
    private readonly Chunk[] _early = new Chunk[Window];
    private byte[]? _assembly;
    private int _assemblyLength;
    /// <summary>
    /// Set while the rest of a message over MaxMessageBytes is passed over, until its last chunk.
    /// </summary>
    private bool _discarding;
    private ushort _nextExpected;
    private bool _ackDue;
    private long _ackDueSinceMs;
    private ushort _lastSequencedIn;
    private bool _anySequencedIn;

    /// <summary>Bytes a reassembled message may have; a longer one is delivered as an empty message, which no codec takes.</summary>
    public int MaxMessageBytes { get; init; } = 1 << 20;

    /// <summary>Set by the owner when the connection ends, so that the rest of a datagram is not delivered.</summary>
    public bool IsClosed { get; set; }

    /// <summary>Takes the frames of a data datagram, after its kind byte; false when they are malformed, the rest unread.</summary>
    public bool Receive(ReadOnlySpan<byte> frames, long nowMs, ILinkReceiver receiver)
    {
        // Frames before a malformed one have already taken effect when this returns false. The
        // receiver may close the link during a delivery, so that is checked before each frame.
        while (!frames.IsEmpty && !IsClosed)
        {
            var kind = (FrameKind)frames[0];
            if (kind == FrameKind.Ack)
            {
                if (frames.Length < AckFrameBytes)
                {
                    return false;
                }

                OnAck(BinaryPrimitives.ReadUInt16LittleEndian(frames[1..]), BinaryPrimitives.ReadUInt32LittleEndian(frames[3..]), nowMs);
                frames = frames[AckFrameBytes..];
                continue;
            }

            if (frames.Length < ChunkHeaderBytes)
            {
                return false;
            }

            var sequence = BinaryPrimitives.ReadUInt16LittleEndian(frames[1..]);
            var length = BinaryPrimitives.ReadUInt16LittleEndian(frames[3..]);
            if (frames.Length < ChunkHeaderBytes + length)
            {
                return false;
            }

            var body = frames.Slice(ChunkHeaderBytes, length);
            frames = frames[(ChunkHeaderBytes + length)..];
            switch (kind)
            {
                // The signed 16-bit difference orders sequences across the wrap: after 65535,
                // sequence 1 gives 2 and is newer. A duplicate gives 0 and falls to the next case,
                // which drops it.
                case FrameKind.Sequenced when !_anySequencedIn || (short)(sequence - _lastSequencedIn) > 0:
                    _anySequencedIn = true;
                    _lastSequencedIn = sequence;
                    receiver.OnMessage(body);
                    break;
                case FrameKind.Sequenced:
                    break;
                case FrameKind.Reliable or FrameKind.ReliablePart:
                    OnChunk(sequence, kind, body, nowMs, receiver);
                    break;
                default:
                    return false;
            }
        }

        return true;
    }

    private void OnChunk(ushort sequence, FrameKind kind, ReadOnlySpan<byte> body, long nowMs, ILinkReceiver receiver)
    {
        // Even a duplicate makes an acknowledgement due, or the sender would go on resending it.
        // The time stays that of the first chunk waiting, so a steady stream cannot put the
        // acknowledgement off.
        if (!_ackDue)
        {
            _ackDue = true;
            _ackDueSinceMs = nowMs;
        }

        var ahead = (ushort)(sequence - _nextExpected);
        if (ahead >= Window)
        {
            // Already delivered (its acknowledgement was lost), or beyond any window the sender may use.
            return;
        }

        if (ahead > 0)
        {
            // An early chunk is copied, since its bytes belong to the datagram's buffer; a second
            // copy of it finds the slot taken.
            ref var slot = ref _early[sequence % Window];
            if (slot.IsEmpty)
            {
                var data = Chunks.Rent(Math.Max(body.Length, 1));
                body.CopyTo(data);
                slot = new Chunk(data, body.Length, kind);
            }

            return;
        }

        // Advanced before the delivery, so that a flush from inside the receiver's callback
        // acknowledges this chunk too.
        _nextExpected++;
        Deliver(kind, body, receiver);
        while (!IsClosed)
        {
            ref var slot = ref _early[_nextExpected % Window];
            if (slot.IsEmpty)
            {
                break;
            }

            // The slot is cleared for the later sequence that will share it, while the buffer is
            // released only after the receiver has read from it.
            var early = slot;
            slot = default;
            _nextExpected++;
            Deliver(early.Kind, early.Data.AsSpan(0, early.Length), receiver);
            early.Release();
        }
    }

    private void Deliver(FrameKind kind, ReadOnlySpan<byte> body, ILinkReceiver receiver)
    {
        // A message of one chunk goes straight from its buffer, without a copy.
        if (kind == FrameKind.Reliable && _assemblyLength == 0 && !_discarding)
        {
            receiver.OnMessage(body);
            return;
        }

        if (!_discarding && _assemblyLength + body.Length > MaxMessageBytes)
        {
            _discarding = true;
        }

        if (!_discarding)
        {
            if (_assembly is null || _assembly.Length < _assemblyLength + body.Length)
            {
                // Room for twice the need saves renting for each part: 4000 bytes held and 1000
                // more ask for 10000.
                var larger = ArrayPool<byte>.Shared.Rent(Math.Max(4096, (_assemblyLength + body.Length) * 2));
                _assembly?.AsSpan(0, _assemblyLength).CopyTo(larger);
                if (_assembly is not null)
                {
                    ArrayPool<byte>.Shared.Return(_assembly);
                }

                _assembly = larger;
            }

            body.CopyTo(_assembly.AsSpan(_assemblyLength));
            _assemblyLength += body.Length;
        }

        if (kind == FrameKind.Reliable)
        {
            var whole = _discarding ? default : _assembly.AsSpan(0, _assemblyLength);
            // Reset before the callback, so that the next message starts afresh even if the
            // receiver throws.
            _assemblyLength = 0;
            _discarding = false;
            receiver.OnMessage(whole);
        }
    }

    private void OnAck(ushort next, uint early, long nowMs)
    {
        if ((ushort)(next - _oldestUnacked) > InFlight)
        {
            // Older than what is known acknowledged, or of chunks never sent.
            return;
        }

        while (_oldestUnacked != next)
        {
            Acknowledge(_oldestUnacked, nowMs);
            _oldestUnacked++;
        }

        // Chunks named by the mask stop being resent while the missing one still holds the window:
        // next 10 with mask 6 acknowledges 12 and 13.
        for (var bit = 0; early != 0 && bit < 32; bit++, early >>= 1)
        {
            var sequence = (ushort)(next + 1 + bit);
            if ((early & 1) != 0 && (ushort)(sequence - _oldestUnacked) < InFlight)
            {
                Acknowledge(sequence, nowMs);
            }
        }

        // Passes over chunks that a mask had already acknowledged, so that the window starts at
        // one still waiting.
        while (_oldestUnacked != _firstUnsent && _sent[_oldestUnacked % Window].IsEmpty)
        {
            _oldestUnacked++;
        }

        // With Window sequences outstanding, one more would take the slot of a chunk not yet
        // acknowledged.
        while (_backlog.Count > 0 && (ushort)(_nextSequence - _oldestUnacked) < Window)
        {
            var chunk = _backlog.Dequeue();
            BackloggedBytes -= chunk.Length;
            Place(chunk);
        }
    }

    private void Acknowledge(ushort sequence, long nowMs)
    {
        ref var slot = ref _sent[sequence % Window];
        if (slot.IsEmpty)
        {
            return;
        }

        // Only a chunk sent once tells the round trip; for a resent one, which send was answered is unknown.
        if (slot.Sends == 1)
        {
            // Each sample moves the average by an eighth of the difference: 100 ms and a sample of
            // 180 give 110. The sample includes the time the other side held its acknowledgement
            // back.
            _smoothedRttMs += (Math.Max(0, nowMs - slot.SentMs) - _smoothedRttMs) / 8;
        }

        slot.Release();
        slot = default;
    }
}

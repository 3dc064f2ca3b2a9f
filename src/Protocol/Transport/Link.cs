using System.Buffers;
using System.Buffers.Binary;

namespace Splashmoor.Protocol.Transport;

/// <summary>
/// One connection's delivery rules, apart from any socket: reliable ordered messages, split into chunks that are
/// resent until acknowledged, and sequenced messages that an older one never overtakes. What is queued goes out
/// at the next flush, merged into as few datagrams as fit.
/// </summary>
public sealed partial class Link : IDisposable
{
    /// <summary>Bytes a datagram carries at most; below the path MTU of common networks.</summary>
    public const int MaxDatagram = 1400;

    /// <summary>Reliable chunks in flight at most; more wait until acknowledgements free room.</summary>
    public const int Window = 256;

    private const int AckFrameBytes = 7;
    private const int ChunkHeaderBytes = 5;
    private const int MaxChunk = MaxDatagram - Handshake.TokenHeaderBytes - AckFrameBytes - ChunkHeaderBytes;

    /// <summary>Sequenced bytes waiting for a flush at most; beyond it an update is dropped, as a late one would be.</summary>
    private const int MaxPendingSequenced = 64 * 1024;

    /// <summary>
    /// Buffers of chunks in flight: thousands wait for acknowledgements at once on a busy server, more than the shared
    /// pool keeps, which would make each new one garbage.
    /// </summary>
    private static readonly ArrayPool<byte> Chunks = ArrayPool<byte>.Create(MaxChunk, 16 * 1024);

    private readonly Chunk[] _sent = new Chunk[Window];
    private readonly Queue<Chunk> _backlog = new();
    private byte[] _sequenced = ArrayPool<byte>.Shared.Rent(2048);
    private int _sequencedLength;
    private ushort _nextSequence;
    private ushort _oldestUnacked;
    private ushort _firstUnsent;
    private ushort _nextSequenced;
    private double _smoothedRttMs = 100;

    public Link(int ackDelayMs = 0)
    {
        AckDelayMs = ackDelayMs;
    }

    /// <summary>The connection's token, written into every datagram of a flush.</summary>
    public uint Token { get; init; }

    /// <summary>How long an acknowledgement may wait for data to ride along with.</summary>
    public int AckDelayMs { get; }

    /// <summary>Reliable chunks sent and not yet acknowledged.</summary>
    public int InFlight => (ushort)(_firstUnsent - _oldestUnacked);

    /// <summary>Something waits to be sent: new data, an acknowledgement, or chunks held back by the window.</summary>
    public bool HasPending => _sequencedLength > 0 || _firstUnsent != _nextSequence || _ackDue;

    public double SmoothedRttMs => _smoothedRttMs;

    /// <summary>Reliable chunks queued or in flight that the other side has not acknowledged.</summary>
    public bool HasUnacknowledged => _oldestUnacked != _nextSequence || _backlog.Count > 0;

    /// <summary>Reliable bytes waiting behind the window: they grow for as long as the other side acknowledges nothing.</summary>
    public long BackloggedBytes { get; private set; }

    /// <summary>Queues a reliable ordered message, in chunks when it does not fit one datagram.</summary>
    public void QueueReliable(ReadOnlySpan<byte> message)
    {
        do
        {
            var length = Math.Min(message.Length, MaxChunk);
            var data = Chunks.Rent(Math.Max(length, 1));
            message[..length].CopyTo(data);
            message = message[length..];
            var chunk = new Chunk(data, length, message.IsEmpty ? FrameKind.Reliable : FrameKind.ReliablePart);
            if ((ushort)(_nextSequence - _oldestUnacked) < Window && _backlog.Count == 0)
            {
                Place(chunk);
            }
            else
            {
                _backlog.Enqueue(chunk);
                BackloggedBytes += length;
            }
        }
        while (!message.IsEmpty);
    }

    /// <summary>Queues a message that may be lost and that a newer one replaces; false when it cannot fit one datagram.</summary>
    public bool QueueSequenced(ReadOnlySpan<byte> message)
    {
        if (message.Length > MaxChunk)
        {
            return false;
        }

        var frame = ChunkHeaderBytes + message.Length;
        if (_sequencedLength + frame > MaxPendingSequenced)
        {
            return true;
        }

        if (_sequencedLength + frame > _sequenced.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(_sequenced.Length * 2, _sequencedLength + frame));
            _sequenced.AsSpan(0, _sequencedLength).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(_sequenced);
            _sequenced = larger;
        }

        var span = _sequenced.AsSpan(_sequencedLength, frame);
        span[0] = (byte)FrameKind.Sequenced;
        BinaryPrimitives.WriteUInt16LittleEndian(span[1..], _nextSequenced++);
        BinaryPrimitives.WriteUInt16LittleEndian(span[3..], (ushort)message.Length);
        message.CopyTo(span[ChunkHeaderBytes..]);
        _sequencedLength += frame;
        return true;
    }

    public void Dispose()
    {
        for (var i = 0; i < Window; i++)
        {
            _sent[i].Release();
            _sent[i] = default;
            _early[i].Release();
            _early[i] = default;
        }

        while (_backlog.TryDequeue(out var chunk))
        {
            chunk.Release();
        }

        if (_assembly is not null)
        {
            ArrayPool<byte>.Shared.Return(_assembly);
            _assembly = null;
        }
    }

    private void Place(Chunk chunk)
    {
        _sent[_nextSequence % Window] = chunk;
        _nextSequence++;
    }

    /// <summary>A reliable chunk in a pooled buffer, with when it went out and how often.</summary>
    private struct Chunk
    {
        public Chunk(byte[] data, int length, FrameKind kind)
        {
            Data = data;
            Length = length;
            Kind = kind;
        }

        public byte[]? Data;
        public int Length;
        public FrameKind Kind;
        public long SentMs;
        public int Sends;

        public readonly bool IsEmpty => Data is null;

        public readonly void Release()
        {
            if (Data is not null)
            {
                Chunks.Return(Data);
            }
        }
    }
}

namespace Splashmoor.Protocol.Transport;

/// <summary>
/// Collects the datagrams of a send round, each to the address set before it was written, and hands them to the
/// socket a full batch at a time.
/// </summary>
public sealed class BatchSender : IDatagramSink, IDisposable
{
    private readonly DatagramSocket _socket;
    private readonly DatagramBatch _batch;

    public BatchSender(DatagramSocket socket, int capacity)
    {
        _socket = socket;
        _batch = new DatagramBatch(capacity);
    }

    /// <summary>Where the datagrams written from now on go.</summary>
    public long To { get; set; }

    /// <summary>Datagrams handed to the socket since the sender was made.</summary>
    public long Sent { get; private set; }

    public Span<byte> Begin()
    {
        if (_batch.IsFull)
        {
            Send();
        }

        return _batch.Buffer(_batch.Count);
    }

    public void Commit(int length)
    {
        _batch.Lengths[_batch.Count] = length;
        _batch.Addresses[_batch.Count] = To;
        _batch.Count++;
    }

    /// <summary>One datagram outside any link: a handshake answer, a pong, a disconnection.</summary>
    public void Write(long to, ReadOnlySpan<byte> datagram)
    {
        To = to;
        datagram.CopyTo(Begin());
        Commit(datagram.Length);
    }

    /// <summary>As <see cref="Write(long, ReadOnlySpan{byte})"/>, laid out by <see cref="Handshake.WriteWithToken"/> straight into the batch.</summary>
    public void Write(long to, PacketKind kind, uint token, ReadOnlySpan<byte> body)
    {
        To = to;
        Commit(Handshake.WriteWithToken(Begin(), kind, token, body));
    }

    public void Send()
    {
        Sent += _batch.Count;
        _socket.Send(_batch);
    }

    public void Dispose() => _batch.Dispose();
}

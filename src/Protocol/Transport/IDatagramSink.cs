namespace Splashmoor.Protocol.Transport;

/// <summary>Where a link writes the datagrams of a flush: a buffer to fill, then its length once full.</summary>
public interface IDatagramSink
{
    /// <summary>A buffer of at least <see cref="Link.MaxDatagram"/> bytes for the next datagram.</summary>
    Span<byte> Begin();

    void Commit(int length);
}

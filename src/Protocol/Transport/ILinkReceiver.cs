namespace Splashmoor.Protocol.Transport;

/// <summary>Takes the messages a link delivers, in order; the bytes are valid only during the call.</summary>
public interface ILinkReceiver
{
    void OnMessage(ReadOnlySpan<byte> message);
}

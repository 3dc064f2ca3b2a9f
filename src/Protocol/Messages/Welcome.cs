using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>
/// The server's first message on every connection, sent once it has registered the connection. The UDP library
/// tells the client it is connected before the server can find the connection by address, and drops the
/// connection when a packet arrives in between; so a client speaks only after this.
/// </summary>
[MessagePackObject]
public sealed class Welcome : Message
{
}

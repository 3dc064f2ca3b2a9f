/*
 * Has no fields, so union key 3 alone carries the request.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class LeaveLobbyRequest : Message
{
}

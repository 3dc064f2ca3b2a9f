using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Relay;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.Roles;

/// <summary>
/// The relay's fast way for serialization and plain remote calls: the envelope is read and checked as the full
/// handlers check it, the payload passes on as encoded, and nothing is allocated. Anything else (buffered calls, calls
/// to one player, requests the checks refuse) goes the full way, which answers it.
/// </summary>
internal sealed partial class GameServer
{
    private readonly RelayCodec _relay;
    private readonly List<RelayedUpdate> _accepted = [];

    public bool TryRelay(Session session, ReadOnlySpan<byte> message)
    {
        if (session.RoleState is not RoomPlayer player || !_rooms.TryGetValue(player.RoomName, out var room))
        {
            return false;
        }

        if (RelayCodec.IsSerializeRequest(message))
        {
            return TryRelaySerialize(room, player, message);
        }

        return RelayCodec.IsRpcRequest(message) && TryRelayCall(room, player, message);
    }

    private bool TryRelaySerialize(GameRoom room, RoomPlayer sender, ReadOnlySpan<byte> message)
    {
        if (!_relay.TryReadSerialize(message, out var updates))
        {
            return false;
        }

        // As the full handler: updates of views the sender does not control are dropped without a word.
        _accepted.Clear();
        for (var i = 0; i < updates.Count; i++)
        {
            if (room.ControllerOf(updates[i].ViewId) == sender.ActorNumber)
            {
                _accepted.Add(updates[i]);
            }
        }

        if (_accepted.Count > 0)
        {
            room.BroadcastSequenced(_relay.WriteSerializeEvent(sender.ActorNumber, _accepted, Timestamp), except: sender);
        }

        return true;
    }

    private bool TryRelayCall(GameRoom room, RoomPlayer sender, ReadOnlySpan<byte> message)
    {
        // A call to one player goes the full way, which checks that player.
        if (!_relay.TryReadCall(message, out var call) || call.TargetActor != 0)
        {
            return false;
        }

        switch (call.Target)
        {
            // The sender ran its own copy already.
            case RpcTarget.All or RpcTarget.Others:
                room.Broadcast(_relay.WriteRpcEvent(sender.ActorNumber, call, Timestamp), except: sender);
                return true;
            case RpcTarget.AllViaServer:
                room.Broadcast(_relay.WriteRpcEvent(sender.ActorNumber, call, Timestamp));
                return true;
            case RpcTarget.MasterClient:
                if (room.TryGetPlayer(room.MasterClientId, out var master))
                {
                    master.Session?.Send(_relay.WriteRpcEvent(sender.ActorNumber, call, Timestamp));
                }

                return true;
            default:
                return false;
        }
    }
}

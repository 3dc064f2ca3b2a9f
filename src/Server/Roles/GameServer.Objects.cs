/*
 * Carries out what clients ask about networked objects in their room. OnMessage offers a message
 * to HandleObjects, which picks the handler; the handler checks the sender's right against the
 * room's state, then either refuses to the sender alone or changes the room and tells the others.
 * Calls, instantiations and serialization are encoded once, and the same bytes serve each receiver
 * and, where the event is buffered, the room's cache that Join sends to a player who enters. Plain
 * calls and serialization can also pass through TryRelay, so a rule changed here may need the same
 * change there.
 */
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Rooms.Objects;

namespace Splashmoor.Server.Roles;

/// <summary>Networked objects: remote calls, instantiation and destruction, ownership and serialization, each under the room's rules.</summary>
internal sealed partial class GameServer
{
    /// <summary>Handles the requests about networked objects; false for any other request.</summary>
    private bool HandleObjects(GameRoom room, RoomPlayer sender, Message message)
    {
        // True means the request was recognised, even if its handler refused it. On false,
        // OnMessage sends its own answer, so a new object request needs a case here.
        switch (message)
        {
            case RpcRequest rpc: Rpc(room, sender, rpc); break;
            case RemoveBufferedRpcsRequest remove: RemoveBufferedRpcs(room, sender, remove.ActorNumber); break;
            case InstantiateRequest instantiate: Instantiate(room, sender, instantiate); break;
            case DestroyRequest destroy: Destroy(room, sender, destroy.ViewId); break;
            case DestroyPlayerObjectsRequest destroyAll: DestroyPlayerObjects(room, sender, destroyAll.ActorNumber); break;
            case OwnershipRequest ownership: Ownership(room, sender, ownership); break;
            case SceneViewsRequest scene: StateSceneViews(room, sender, scene); break;
            case SerializeRequest serialize: Serialize(room, sender, serialize); break;
            default: return false;
        }

        return true;
    }

    private string CacheFull => $"The room keeps at most {GameRoom.MaxCachedEvents} buffered calls and instantiations, in {_settings.MaxRoomCacheBytes} bytes.";

    /// <summary>
    /// Keeps the low 32 bits of the clock, so the value wraps: 2,147,483,647 is followed by
    /// -2,147,483,648, after nearly 25 days of milliseconds. A later time can thus be the smaller
    /// number.
    /// </summary>
    private int Timestamp => unchecked((int)_clock.NowMs);

    /// <summary>
    /// Encodes the event first, since the cache check needs its exact length, then delivers it by
    /// TargetActor or by Target, and caches it last. A refusal returns before that, so a refused
    /// call is never cached.
    /// </summary>
    private void Rpc(GameRoom room, RoomPlayer sender, RpcRequest request)
    {
        var buffered = request.Target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered or RpcTarget.AllBufferedViaServer;
        var encoded = Wire.Serialize(new RpcEvent
        {
            SenderActor = sender.ActorNumber,
            ViewId = request.ViewId,
            Method = request.Method,
            Arguments = request.Arguments,
            SentServerTimestamp = Timestamp,
        });
        // Checked before anything is sent: otherwise the players present would run a buffered call
        // that those who enter later never receive.
        if (buffered && room.IsCacheFull(encoded.Length, _settings.MaxRoomCacheBytes))
        {
            Refuse(sender, OperationCode.Rpc, ReturnCode.InvalidRequest, CacheFull);
            return;
        }
        // A nonzero TargetActor overrides Target: the call goes to that player alone and returns
        // before the caching step.
        if (request.TargetActor != 0)
        {
            if (!room.TryGetPlayer(request.TargetActor, out var receiver) || receiver.IsInactive)
            {
                Refuse(sender, OperationCode.Rpc, ReturnCode.PlayerNotFound, $"No active player {request.TargetActor} is in the room.");
                return;
            }

            // Session is not null here, because inactive players, whose Session RemovePlayer
            // clears, were turned away above.
            receiver.Session!.Send(encoded);
            return;
        }

        switch (request.Target)
        {
            // The sender ran its own copy already.
            case RpcTarget.All or RpcTarget.AllBuffered or RpcTarget.Others or RpcTarget.OthersBuffered:
                room.Broadcast(encoded, except: sender);
                break;
            case RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer:
                room.Broadcast(encoded);
                break;
            // The guard finds the master client's player; when there is none, the next case drops
            // the call without a refusal. A master client without a session gets nothing either.
            case RpcTarget.MasterClient when room.TryGetPlayer(room.MasterClientId, out var master):
                master.Session?.Send(encoded);
                break;
            case RpcTarget.MasterClient:
                break;
            default:
                Refuse(sender, OperationCode.Rpc, ReturnCode.InvalidRequest, $"{(byte)request.Target} is not a remote-call target.");
                return;
        }

        if (buffered)
        {
            // Live delivery leaves the sender out for both AllBuffered and OthersBuffered. Only
            // OthersBuffered is cached with excludeSender, so the cache keeps the difference
            // between the two.
            room.CacheRpc(sender.ActorNumber, request.ViewId, encoded, excludeSender: request.Target == RpcTarget.OthersBuffered);
        }
    }

    private static void RemoveBufferedRpcs(GameRoom room, RoomPlayer sender, int actorNumber)
    {
        // A player may clear its own calls and the master client anyone's. Success is silent:
        // neither the sender nor the others get a message.
        if (actorNumber != sender.ActorNumber && room.MasterClientId != sender.ActorNumber)
        {
            Refuse(sender, OperationCode.RemoveBufferedRpcs, ReturnCode.OperationNotAllowed, "Only the player itself or the master client may remove a player's buffered calls.");
            return;
        }

        room.RemoveBufferedRpcs(actorNumber);
    }

    private void Instantiate(GameRoom room, RoomPlayer sender, InstantiateRequest request)
    {
        var encoded = Wire.Serialize(new InstantiateEvent { SenderActor = sender.ActorNumber, Object = request, SentServerTimestamp = Timestamp });
        // CheckInstantiation sets code to InvalidRequest before its checks, so a full cache, found
        // only after they pass, is refused with that code.
        var error = CheckInstantiation(room, sender, request, out var code)
            ?? (room.IsCacheFull(encoded.Length, _settings.MaxRoomCacheBytes) ? CacheFull : null);
        if (error is not null)
        {
            Refuse(sender, OperationCode.Instantiate, code, error);
            return;
        }

        // Only now does the room change: the object and its encoded event are recorded together,
        // then the others are told. The sender gets no answer on success.
        var netObject = new NetObject(sender.ActorNumber, request.RoomObject, request.ViewIds);
        room.AddObject(netObject, request.Ownership, encoded);
        room.Broadcast(encoded, except: sender);
    }

    private static string? CheckInstantiation(GameRoom room, RoomPlayer sender, InstantiateRequest request, out ReturnCode code)
    {
        code = ReturnCode.InvalidRequest;
        if (request.RoomObject && room.MasterClientId != sender.ActorNumber)
        {
            code = ReturnCode.OperationNotAllowed;
            return "Only the master client may instantiate room objects.";
        }

        // Room objects draw their view ids from range 0, a player's objects from the range of its
        // own actor number. For actor 3 each id must lie in 3's range and have no view in the room
        // yet; one id that fails refuses the whole request.
        var range = request.RoomObject ? 0 : sender.ActorNumber;
        if (request.ViewIds.Any(id => !ViewIds.IsInRangeOf(id, range) || room.HasView(id)))
        {
            return $"The view ids must be free ids of actor {range}'s range.";
        }

        return null;
    }

    private static void Destroy(GameRoom room, RoomPlayer sender, int viewId)
    {
        // An object already gone was destroyed by someone else first; that is no fault of this sender.
        if (room.FindObject(viewId) is not { } netObject)
        {
            return;
        }

        var owner = room.OwnerOf(viewId);
        // Room objects yield to the master client only. A player's object yields also to its
        // creator and to the owner of the named view: if actor 2 made it and handed that view to
        // 3, then 2, 3 and the master client may destroy it, but actor 4 may not.
        var mayDestroy = room.MasterClientId == sender.ActorNumber
            || (!netObject.IsRoomObject && (netObject.Creator == sender.ActorNumber || owner == sender.ActorNumber));
        if (!mayDestroy)
        {
            Refuse(sender, OperationCode.Destroy, ReturnCode.OperationNotAllowed, "Only the object's owner or the master client may destroy it.");
            return;
        }

        room.RemoveObject(netObject);
        room.Broadcast(new DestroyEvent { ViewId = viewId }, except: sender);
    }

    private static void DestroyPlayerObjects(GameRoom room, RoomPlayer sender, int actorNumber)
    {
        if (actorNumber != sender.ActorNumber && room.MasterClientId != sender.ActorNumber)
        {
            Refuse(sender, OperationCode.DestroyPlayerObjects, ReturnCode.OperationNotAllowed, "Only the player itself or the master client may destroy a player's objects.");
            return;
        }

        foreach (var netObject in room.ObjectsOf(actorNumber))
        {
            room.RemoveObject(netObject);
        }

        // One event stands for all the objects removed, and it is sent even when the player had
        // none.
        room.Broadcast(new DestroyPlayerObjectsEvent { ActorNumber = actorNumber }, except: sender);
    }

    private static void StateSceneViews(GameRoom room, RoomPlayer sender, SceneViewsRequest request)
    {
        if (room.MasterClientId != sender.ActorNumber)
        {
            Refuse(sender, OperationCode.SceneViews, ReturnCode.OperationNotAllowed, "Only the master client states the scene's views.");
            return;
        }

        // The arrays run in parallel: Ownership[i] is the option for ViewIds[i].
        for (var i = 0; i < request.ViewIds.Length; i++)
        {
            room.StateSceneView(request.ViewIds[i], request.Ownership[i]);
        }
    }

    /// <summary>
    /// Settles which view is meant, whether its option lets it change owner, and whether the sender
    /// may bring that about. AskOwner asks for the view; without it the request names the new owner
    /// outright.
    /// </summary>
    private static void Ownership(GameRoom room, RoomPlayer sender, OwnershipRequest request)
    {
        var view = room.GetView(request.ViewId);
        if (room.MasterClientId == sender.ActorNumber && ViewIds.IsInRangeOf(request.ViewId, 0))
        {
            // The master client's own request states its content's option, as its statement of the scene does.
            view = room.StateSceneView(request.ViewId, request.Option);
        }
        else if (view is null && ViewIds.IsInRangeOf(request.ViewId, 0))
        {
            Refuse(sender, OperationCode.Ownership, ReturnCode.OperationNotAllowed, $"The master client has not stated how scene view {request.ViewId} may change owner.");
            return;
        }

        if (view is null)
        {
            Refuse(sender, OperationCode.Ownership, ReturnCode.InvalidRequest, $"No view {request.ViewId} is in the room.");
            return;
        }

        // Tested before both ways of changing owner, so a fixed view stays put even for its owner
        // and the master client.
        if (view.Option == OwnershipOption.Fixed)
        {
            Refuse(sender, OperationCode.Ownership, ReturnCode.OperationNotAllowed, $"The ownership of view {view.ViewId} is fixed.");
            return;
        }

        // The room names who acts for the recorded owner; rights are judged by that actor, not by
        // view.Owner itself.
        var acting = room.ActingFor(view.Owner);
        if (request.AskOwner)
        {
            // A Takeover view passes to the asker at once. For other options the acting owner gets
            // the question and nothing changes yet; if the asker is that owner, or the owner is
            // not in the room, nothing is sent.
            if (view.Option == OwnershipOption.Takeover)
            {
                Transfer(room, view, sender.ActorNumber);
            }
            else if (acting != sender.ActorNumber && room.TryGetPlayer(acting, out var owner))
            {
                owner.Session?.Send(new OwnershipRequestEvent { ViewId = view.ViewId, RequestingActor = sender.ActorNumber });
            }

            return;
        }

        // The acting owner may give the view to anyone. On a Takeover view others may only take it
        // for themselves: with owner 2, actor 5 may name 5 as the new owner but not 7.
        if (acting != sender.ActorNumber && !(view.Option == OwnershipOption.Takeover && request.NewOwner == sender.ActorNumber))
        {
            Refuse(sender, OperationCode.Ownership, ReturnCode.OperationNotAllowed, $"Only the owner of view {view.ViewId} may hand it over.");
            return;
        }

        // Owner 0 stands for no player, so there is no one to look up; any other number must be an
        // active player.
        if (request.NewOwner != 0 && (!room.TryGetPlayer(request.NewOwner, out var receiver) || receiver.IsInactive))
        {
            Refuse(sender, OperationCode.Ownership, ReturnCode.PlayerNotFound, $"No active player {request.NewOwner} is in the room.");
            return;
        }

        Transfer(room, view, request.NewOwner);
    }

    private static void Transfer(GameRoom room, ViewRecord view, int newOwner)
    {
        // Naming the present owner again changes nothing and sends no event. A real change goes to
        // everyone, the sender included, which is how it learns the outcome.
        if (view.Owner == newOwner)
        {
            return;
        }

        var previous = view.Owner;
        view.Owner = newOwner;
        room.Broadcast(new OwnershipChangedEvent { ViewId = view.ViewId, NewOwner = newOwner, PreviousOwner = previous });
    }

    // Updates of views the sender does not control are dropped without a word: they are late or forged.
    private void Serialize(GameRoom room, RoomPlayer sender, SerializeRequest request)
    {
        // Judged view by view: the updates that pass go on even if others in the same request are
        // dropped. TryRelaySerialize applies the same test.
        var accepted = Array.FindAll(request.Updates, u => room.ControllerOf(u.ViewId) == sender.ActorNumber);
        if (accepted.Length == 0)
        {
            return;
        }

        var encoded = Wire.Serialize(new SerializeEvent { SenderActor = sender.ActorNumber, Updates = accepted, SentServerTimestamp = Timestamp });
        room.BroadcastSequenced(encoded, except: sender);
    }
}

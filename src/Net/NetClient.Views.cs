/*
 * Keeps the register of network views and handles their ids, ownership and object events.
 * RegisterView gives each view an id, from the current instantiation scope or from the scene's
 * range, and stores it in both _viewsById and _views, which have to change together. Ownership
 * requests go to the server, and the owner changes here only when OnObjectEvent receives the
 * answer. ControllerOf derives from owner and room who controls a view. Changes to scene views set
 * _sceneViewsToState, which StateSceneViewsWhenDue turns into one request from the master client.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    private readonly Dictionary<int, NetworkView> _viewsById = [];
    private readonly List<NetworkView> _views = [];
    /// <summary>
    /// While set, newly registered views take their id, owner, group and data from it; when null,
    /// they count as scene views.
    /// </summary>
    private InstantiationScope? _instantiating;

    /// <summary>The scene's views changed, or this client joined or became the master client: the master states them.</summary>
    private bool _sceneViewsToState;

    /// <summary>Every registered view, in the order the client registered them.</summary>
    public IReadOnlyList<NetworkView> Views => _views;

    /// <summary>The view with that id, or none.</summary>
    public NetworkView? GetView(int viewId) => _viewsById.GetValueOrDefault(viewId).OrNone();

    internal void RegisterView(NetworkView view)
    {
        int id;
        if (_instantiating is { } scope)
        {
            id = scope.NextId(_viewsById.ContainsKey);
            view.OwnerActorNumber = scope.Owner;
            view.CreatorActorNumber = scope.Owner;
            view.Group = scope.Group;
            view.InstantiationData = scope.Data;
            scope.Views.Add(view);
        }
        else
        {
            // Scene views take the first free id from the bottom of actor 0's range, so their ids
            // depend on the order of registration.
            id = InstantiationScope.FirstFree(0, fromTop: false, _viewsById.ContainsKey);
            _sceneViewsToState = true;
        }

        // Id 0 means none was free. The view then stays out of both collections, and CanSendFor
        // refuses to send through it.
        if (id == 0 || _viewsById.ContainsKey(id))
        {
            LogError($"no free view id for the view on '{view.Name}'; it is not networked.");
            return;
        }

        view.SetViewId(id);
        _viewsById.Add(id, view);
        _views.Add(view);
    }

    internal void UnregisterView(NetworkView view)
    {
        // The id may have passed to another view, as when ChangeSceneViewId takes over the id of a
        // dead one; removing by id alone would then drop the new holder.
        if (_viewsById.TryGetValue(view.ViewId, out var known) && known == view)
        {
            _viewsById.Remove(view.ViewId);
        }

        _views.Remove(view);
    }

    internal void ChangeSceneViewId(NetworkView view, int viewId)
    {
        if (viewId == view.ViewId)
        {
            return;
        }

        // The scope is checked as well as InstantiationId, which also refuses a view registered in
        // the instantiation now under way.
        if (view.InstantiationId != 0 || _instantiating?.Views.Contains(view) == true || !ViewIds.IsInRangeOf(viewId, 0))
        {
            LogError($"view id {viewId} refused for '{view.Name}': only a scene view takes a set id, from 1 to {ViewIds.PerActor - 1}.");
            return;
        }

        // Only a living holder blocks the id; a dead one loses its entry below.
        if (_viewsById.TryGetValue(viewId, out var other) && other.IsAlive())
        {
            LogError($"view id {viewId} refused for '{view.Name}': {other} holds it.");
            return;
        }

        // Must come before SetViewId, since UnregisterView finds the entry by the view's current
        // id. The indexer then replaces a dead holder's entry, where Add would throw. The view
        // moves to the end of _views.
        UnregisterView(view);
        view.SetViewId(viewId);
        _viewsById[viewId] = view;
        _views.Add(view);
        _sceneViewsToState = true;
    }

    /// <summary>The server takes a scene view's ownership option from the master client's content only.</summary>
    private void StateSceneViewsWhenDue()
    {
        // The flag stays set while another client is master, so the views are still stated if this
        // client takes over later.
        if (!_sceneViewsToState || !IsMasterClient)
        {
            return;
        }

        _sceneViewsToState = false;
        var scene = _views.Where(v => v.IsAlive() && v.InstantiationId == 0 && ViewIds.IsInRangeOf(v.ViewId, 0)).ToArray();
        if (scene.Length > 0)
        {
            Enqueue(new SceneViewsRequest { ViewIds = [.. scene.Select(v => v.ViewId)], Ownership = [.. scene.Select(v => v.OwnershipTransfer)] });
        }
    }

    /// <summary>
    /// The owner controls the view while active in the room, otherwise the master client does. With
    /// owner 3 and master 1 the result is 3; once 3 is inactive or gone it is 1, and it is 3 again
    /// if that player returns. Owner 0 gives the master.
    /// </summary>
    internal int ControllerOf(NetworkView view)
    {
        var owner = view.OwnerActorNumber;
        if (CurrentRoom is not { } room)
        {
            return owner;
        }

        return owner != 0 && room.GetPlayer(owner) is { IsInactive: false } ? owner : room.MasterClientId;
    }

    internal bool TransferOwnership(NetworkView view, int actorNumber)
    {
        if (!CanSendFor(view, "ownership transfer"))
        {
            return false;
        }

        // True means only that the request was queued; the owner stays the same until an
        // OwnershipChangedEvent arrives.
        return Enqueue(new OwnershipRequest { ViewId = view.ViewId, NewOwner = actorNumber, Option = view.OwnershipTransfer });
    }

    internal bool RequestOwnership(NetworkView view)
    {
        if (!CanSendFor(view, "ownership request"))
        {
            return false;
        }

        return Enqueue(new OwnershipRequest { ViewId = view.ViewId, AskOwner = true, Option = view.OwnershipTransfer });
    }

    /// <summary>What arrives about views and objects.</summary>
    private void OnObjectEvent(Room room, Message message)
    {
        switch (message)
        {
            case RpcEvent rpc: ExecuteRpc(rpc.SenderActor, rpc.ViewId, rpc.Method, rpc.Arguments, rpc.SentServerTimestamp); break;
            case InstantiateEvent instantiate: OnInstantiated(room, instantiate); break;
            case DestroyEvent destroy: DestroyLocally(destroy.ViewId); break;
            case DestroyPlayerObjectsEvent destroyAll: DestroyObjectsOfLocally(destroyAll.ActorNumber); break;
            case SerializeEvent serialize: ReadSerialization(room, serialize); break;
            // Guards drop ownership events whose view, or whose requesting player, is unknown
            // here.
            case OwnershipChangedEvent changed when GetView(changed.ViewId) is { } view:
                ApplyOwnership(view, changed.NewOwner);
                break;
            case OwnershipRequestEvent request when GetView(request.ViewId) is { } view && room.GetPlayer(request.RequestingActor) is { } requester:
                Raise<IOwnershipCallbacks>(c => c.OnOwnershipRequest(view, requester));
                break;
        }
    }

    private void ApplyOwnership(NetworkView view, int newOwner)
    {
        // Read before the number changes, because the callback has to name the former owner.
        var previous = view.Owner;
        view.OwnerActorNumber = newOwner;
        Raise<IOwnershipCallbacks>(c => c.OnOwnershipTransferred(view, previous));
    }

    /// <summary>A player gone for good takes its objects along when the room cleans up after leavers.</summary>
    private void OnPlayerLeftObjects(Room room, int actorNumber, bool becameInactive)
    {
        // An inactive player's objects stay, and ControllerOf gives them to the master client
        // meanwhile.
        if (!becameInactive && room.AutoCleanUp)
        {
            DestroyObjectsOfLocally(actorNumber);
        }
    }

    /// <summary>Leaving the room ends its objects here; the scene's views go back to the room.</summary>
    private void ResetViewsForRoomExit()
    {
        DestroyAllInstantiatedLocally();
        foreach (var view in _views)
        {
            // With owner 0, ControllerOf names the master client of whichever room is joined next.
            view.OwnerActorNumber = 0;
        }
    }

    /// <summary>
    /// Logs the reason itself, so callers just return false. A true result also means there is a
    /// room, which SendRpc relies on when it reads CurrentRoom without a null check.
    /// </summary>
    private bool CanSendFor(NetworkView view, string what)
    {
        if (!view.IsAlive() || !_viewsById.ContainsKey(view.ViewId))
        {
            LogError($"{what} through a view that is not registered.");
            return false;
        }

        if (!InRoom)
        {
            LogError($"{what} through {view} needs a room.");
            return false;
        }

        return true;
    }
}

/*
 * Creates and destroys objects that exist on every machine in a room, and keeps a record of each
 * in _instantiated. Both the local path, InstantiateForRoom, and the remote one, OnInstantiated,
 * check their input, build an InstantiationScope and pass it to CreateFromTemplate, which records
 * the object; then AnnounceInstantiation tells its components. The local path also sends the view
 * ids its copy got, and the remote path puts the received ids into its scope. Destruction acts on
 * the local copy first and then asks the server to spread it.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>
    /// Keyed by the id of the object's first view with a nonzero id, which is also the
    /// InstantiationId of its views and the id a DestroyRequest carries.
    /// </summary>
    private readonly Dictionary<int, InstantiatedObject> _instantiated = [];

    /// <summary>
    /// Creates an object from the template registered under that name, here at once and on every machine in the room,
    /// owned by this player. The data reaches every copy's views. None when nothing could be created.
    /// </summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        InstantiateForRoom(templateName, position, rotation, group, data, roomObject: false);

    /// <summary>As <see cref="Instantiate"/>, owned by the room and controlled by the master client; only the master client may.</summary>
    public GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        if (!IsMasterClient)
        {
            LogError($"only the master client instantiates room objects; \"{templateName}\" was not created.");
            return null;
        }

        return InstantiateForRoom(templateName, position, rotation, group, data, roomObject: true);
    }

    /// <summary>Destroys an instantiated object on every machine; its owner, its creator or the master client may.</summary>
    public bool Destroy(GameObject gameObject)
    {
        if (!gameObject.IsAlive())
        {
            return false;
        }

        // Matches the root only; a child of an instantiated object is not found and is refused
        // below.
        var entry = _instantiated.Values.FirstOrDefault(o => o.Root == gameObject);
        if (entry is null || !InRoom)
        {
            LogError($"'{gameObject.Name}' was not instantiated in this room; destroy it as a local object.");
            return false;
        }

        var local = LocalPlayer.ActorNumber;
        var owner = GetView(entry.Id)?.OwnerActorNumber;
        // Creator and owner are compared separately because they can differ. If player 2 created
        // the object and player 3 now owns it, both may destroy it, while player 4 may only as
        // master client. A room object is left to the master client, whoever created it.
        if (!IsMasterClient && (entry.IsRoomObject || (entry.Creator != local && owner != local)))
        {
            LogError($"'{gameObject.Name}' belongs to another player; only its owner or the master client destroys it.");
            return false;
        }

        DestroyLocally(entry.Id);
        return Enqueue(new DestroyRequest { ViewId = entry.Id });
    }

    /// <summary>Destroys every object a player instantiated, on every machine; the player itself or the master client may.</summary>
    public bool DestroyPlayerObjects(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!InRoom || !(player.IsLocal || IsMasterClient))
        {
            return false;
        }

        // Goes by creator, not by present owner, and leaves room objects alone.
        DestroyObjectsOfLocally(player.ActorNumber);
        return Enqueue(new DestroyPlayerObjectsRequest { ActorNumber = player.ActorNumber });
    }

    private GameObject? InstantiateForRoom(string templateName, Vector3 position, Quaternion rotation, byte group, object?[]? data, bool roomObject)
    {
        if (!InRoom)
        {
            LogError($"instantiation needs a room; \"{templateName}\" was not created.");
            return null;
        }

        if (!World.Templates.Contains(templateName ?? ""))
        {
            LogError($"no object template named \"{templateName}\" is registered.");
            return null;
        }

        // Converted and checked before anything is created, so data that cannot be sent does not
        // leave an object that exists only on this machine.
        var wireData = data?.Select(WireConversion.ToWire).ToArray();
        if (!Wire.CanSend(wireData, out var error))
        {
            LogError($"the instantiation data of \"{templateName}\" cannot be sent: {error}");
            return null;
        }

        // Owner 0 stands for the room. The creator passed on below is still this player's actor
        // number.
        var owner = roomObject ? 0 : LocalPlayer.ActorNumber;
        var scope = new InstantiationScope(owner, owner, group, wireData, given: null, roomObject);
        var created = CreateFromTemplate(templateName!, position, rotation, scope, LocalPlayer.ActorNumber, roomObject);
        if (created is null)
        {
            return null;
        }

        // Built after the creation because the view ids are read from the scope's views. ViewIds
        // and Ownership follow the same order, so equal indexes describe the same view.
        Enqueue(new InstantiateRequest
        {
            Template = templateName!,
            Position = [position.X, position.Y, position.Z],
            Rotation = [rotation.X, rotation.Y, rotation.Z, rotation.W],
            Group = group,
            Data = wireData,
            ViewIds = [.. scope.Views.Select(v => v.ViewId)],
            Ownership = [.. scope.Views.Select(v => v.OwnershipTransfer)],
            RoomObject = roomObject,
        });

        // Announced after the request is enqueued, so whatever the callbacks enqueue for the new
        // object comes behind its instantiation.
        AnnounceInstantiation(created, LocalPlayer, scope.Views[0], ServerTimestamp);
        return created;
    }

    private void OnInstantiated(Room room, InstantiateEvent received)
    {
        var request = received.Object;
        if (!World.Templates.Contains(request.Template))
        {
            LogUnusable($"player {received.SenderActor} instantiated \"{request.Template}\", which no template of this game is named; the object is missing here.");
            return;
        }

        // Rejects the event whole, before creating anything: an id already in use would clash in
        // _viewsById, and the indexing below needs exactly 3 position and 4 rotation numbers.
        if (request.ViewIds.Any(_viewsById.ContainsKey) || request.Position.Length != 3 || request.Rotation.Length != 4)
        {
            LogUnusable($"the instantiation of \"{request.Template}\" by player {received.SenderActor} clashes with views this client has; skipped.");
            return;
        }

        var owner = request.RoomObject ? 0 : received.SenderActor;
        var scope = new InstantiationScope(owner, owner, request.Group, request.Data, request.ViewIds, request.RoomObject);
        var position = new Vector3(request.Position[0], request.Position[1], request.Position[2]);
        var rotation = new Quaternion(request.Rotation[0], request.Rotation[1], request.Rotation[2], request.Rotation[3]);
        var created = CreateFromTemplate(request.Template, position, rotation, scope, received.SenderActor, request.RoomObject);
        if (created is null)
        {
            return;
        }

        // A differing view count, say 3 here against 2 received ids, is logged but the object is
        // kept.
        if (scope.Views.Count != request.ViewIds.Length)
        {
            LogUnusable($"the template \"{request.Template}\" makes {scope.Views.Count} views here and {request.ViewIds.Length} on player {received.SenderActor}'s machine.");
        }

        AnnounceInstantiation(created, room.GetPlayer(received.SenderActor), scope.Views[0], received.SentServerTimestamp);
    }

    private GameObject? CreateFromTemplate(string templateName, Vector3 position, Quaternion rotation, InstantiationScope scope, int creator, bool roomObject)
    {
        GameObject created;
        // The scope is passed through a field while the template is being built. The outer value
        // is put back even after an exception, so an instantiation started inside another one
        // returns to the scope it interrupted.
        var outer = _instantiating;
        _instantiating = scope;
        try
        {
            created = World.Templates.Instantiate(templateName, position, rotation);
        }
        finally
        {
            _instantiating = outer;
        }

        // Views with id 0 cannot identify the object. With ids 0, 1002 and 1003, all three views
        // get InstantiationId 1002 and the entry is stored under 1002; with no nonzero id the new
        // object is destroyed again.
        var ids = scope.Views.Where(v => v.ViewId != 0).ToList();
        if (ids.Count == 0)
        {
            created.Destroy();
            LogError($"the template \"{templateName}\" makes no network view, so it cannot be instantiated over the network.");
            return null;
        }

        foreach (var view in scope.Views)
        {
            view.InstantiationId = ids[0].ViewId;
        }

        _instantiated[ids[0].ViewId] = new InstantiatedObject(ids[0].ViewId, created, creator, roomObject);
        return created;
    }

    private static void AnnounceInstantiation(GameObject created, Player? sender, NetworkView view, int timestamp)
    {
        var info = new NetMessageInfo(sender, view, timestamp);
        // Copied to a list first, so a callback may add or remove components without disturbing
        // the loop.
        foreach (var receiver in created.GetComponentsInChildren<INetInstantiateCallback>(includeInactive: true).ToList())
        {
            receiver.OnNetInstantiate(info);
        }
    }

    private void DestroyLocally(int id)
    {
        // The entry goes before the object, so a repeated call for the same id does nothing. A
        // root that is already gone only loses its entry.
        if (_instantiated.Remove(id, out var entry) && entry.Root.IsAlive())
        {
            entry.Root.Destroy();
        }
    }

    private void DestroyObjectsOfLocally(int actorNumber)
    {
        // The list is a copy because DestroyLocally removes entries from the dictionary being
        // walked.
        foreach (var entry in _instantiated.Values.Where(o => o.Creator == actorNumber && !o.IsRoomObject).ToList())
        {
            DestroyLocally(entry.Id);
        }
    }

    private void DestroyAllInstantiatedLocally()
    {
        foreach (var id in _instantiated.Keys.ToList())
        {
            DestroyLocally(id);
        }
    }
}

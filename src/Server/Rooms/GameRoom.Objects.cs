using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Rooms.Objects;

namespace Splashmoor.Server.Rooms;

/// <summary>The room's networked objects: who owns each view, and what a player who joins later is sent.</summary>
internal sealed partial class GameRoom
{
    /// <summary>Instantiations and buffered calls a room keeps; a request beyond it is refused.</summary>
    public const int MaxCachedEvents = 4096;

    private readonly List<CachedEvent> _cache = [];
    private readonly Dictionary<int, ViewRecord> _views = [];
    private readonly Dictionary<int, NetObject> _objects = [];

    private long _cacheBytes;

    /// <summary>Whether one more cached event would go over the count, or over <paramref name="maxBytes"/> with its own.</summary>
    public bool IsCacheFull(int addingBytes, int maxBytes) => _cache.Count >= MaxCachedEvents || _cacheBytes + addingBytes > maxBytes;

    public bool HasView(int viewId) => _views.ContainsKey(viewId);

    public NetObject? FindObject(int firstViewId) => _objects.GetValueOrDefault(firstViewId);

    public ViewRecord? GetView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>Records a scene view with the option the master client's content gives it; an instantiated view keeps its own.</summary>
    public ViewRecord StateSceneView(int viewId, OwnershipOption option)
    {
        if (!_views.TryGetValue(viewId, out var record))
        {
            record = new ViewRecord(viewId, 0, option, null);
            _views.Add(viewId, record);
        }
        else if (record.Object is null)
        {
            record.Option = option;
        }

        return record;
    }

    public int OwnerOf(int viewId) => _views.TryGetValue(viewId, out var record) ? record.Owner : ViewIds.ActorOf(viewId);

    /// <summary>The owner while it is an active player here, else the master client, who acts for the room.</summary>
    public int ControllerOf(int viewId) => ActingFor(OwnerOf(viewId));

    public int ActingFor(int owner) => owner != 0 && TryGetPlayer(owner, out var player) && !player.IsInactive ? owner : MasterClientId;

    /// <summary>Whether objects, views or buffered calls still name the actor, so that a newcomer must not take its number.</summary>
    private bool IsReferenced(int actorNumber) =>
        _objects.Values.Any(o => o.Creator == actorNumber) || _views.Values.Any(v => v.Owner == actorNumber) || _cache.Exists(e => e.Sender == actorNumber);

    public void AddObject(NetObject netObject, OwnershipOption[] options, byte[] encoded)
    {
        _objects.Add(netObject.Id, netObject);
        var owner = netObject.IsRoomObject ? 0 : netObject.Creator;
        for (var i = 0; i < netObject.ViewIds.Length; i++)
        {
            _views.Add(netObject.ViewIds[i], new ViewRecord(netObject.ViewIds[i], owner, options[i], netObject));
        }

        Cache(new CachedEvent(netObject.Creator, encoded, netObject.Id, netObject, excludeSender: false));
    }

    public void CacheRpc(int sender, int viewId, byte[] encoded, bool excludeSender) =>
        Cache(new CachedEvent(sender, encoded, viewId, null, excludeSender));

    private void Cache(CachedEvent cached)
    {
        _cache.Add(cached);
        _cacheBytes += cached.Encoded.Length;
    }

    private void Uncache(Predicate<CachedEvent> match)
    {
        _cacheBytes -= _cache.Where(e => match(e)).Sum(e => (long)e.Encoded.Length);
        _cache.RemoveAll(match);
    }

    /// <summary>Forgets an object with its views and the buffered calls that went through them.</summary>
    public void RemoveObject(NetObject netObject)
    {
        _objects.Remove(netObject.Id);
        foreach (var id in netObject.ViewIds)
        {
            _views.Remove(id);
        }

        var ids = netObject.ViewIds.ToHashSet();
        Uncache(e => e.Instantiated == netObject || (e.Instantiated is null && ids.Contains(e.ViewId)));
    }

    public void RemoveBufferedRpcs(int sender) => Uncache(e => e.Instantiated is null && e.Sender == sender);

    /// <summary>The objects a player instantiated, room objects aside.</summary>
    public List<NetObject> ObjectsOf(int actorNumber) => [.. _objects.Values.Where(o => o.Creator == actorNumber && !o.IsRoomObject)];

    /// <summary>What a leaving player leaves behind, when the room cleans up after leavers.</summary>
    public void CleanUpAfter(int actorNumber)
    {
        if (!Options.CleanupCacheOnLeave)
        {
            return;
        }

        foreach (var netObject in ObjectsOf(actorNumber))
        {
            RemoveObject(netObject);
        }

        RemoveBufferedRpcs(actorNumber);
    }

    /// <summary>Replays the instantiations and buffered calls in their order, then the owners that changed since.</summary>
    public void SendCacheTo(RoomPlayer joiner)
    {
        var session = joiner.Session!;
        foreach (var cached in _cache)
        {
            if (!(cached.ExcludeSender && cached.Sender == joiner.ActorNumber))
            {
                session.Send(cached.Encoded);
            }
        }

        foreach (var record in _views.Values.Where(r => r.Owner != r.InitialOwner))
        {
            session.Send(new OwnershipChangedEvent { ViewId = record.ViewId, NewOwner = record.Owner, PreviousOwner = record.InitialOwner });
        }
    }

    public void Broadcast(ReadOnlySpan<byte> encoded, RoomPlayer? except = null)
    {
        foreach (var player in _playerList)
        {
            if (player != except && player.Session is { } session)
            {
                session.Send(encoded);
            }
        }
    }

    /// <summary>Sends unreliable and sequenced, as serialization goes: a late update is worth less than the next one.</summary>
    public void BroadcastSequenced(ReadOnlySpan<byte> encoded, RoomPlayer except)
    {
        foreach (var player in _playerList)
        {
            if (player != except && player.Session is { } session)
            {
                session.SendSequenced(encoded);
            }
        }
    }
}

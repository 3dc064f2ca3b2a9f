using Splashmoor.Protocol;

namespace Splashmoor.Net.Views;

/// <summary>
/// Gives the views that a template creates their ids while it runs: free ids of one actor's range on the
/// instantiating machine, the ids it chose, in the same order, on every other.
/// </summary>
internal sealed class InstantiationScope
{
    private readonly int[]? _given;

    public InstantiationScope(int range, int owner, byte group, object?[]? data, int[]? given, bool isRoomObject = false)
    {
        IsRoomObject = isRoomObject;
        Range = range;
        Owner = owner;
        Group = group;
        Data = data;
        _given = given;
    }

    public int Range { get; }

    public bool IsRoomObject { get; }

    /// <summary>Owner and creator of the views: the instantiating player, or 0 for a room object.</summary>
    public int Owner { get; }

    public byte Group { get; }

    public object?[]? Data { get; }

    public List<NetworkView> Views { get; } = [];

    /// <summary>The next id, or 0 when the machines disagree on how many views the template makes.</summary>
    public int NextId(Func<int, bool> isTaken)
    {
        if (_given is not null)
        {
            return Views.Count < _given.Length ? _given[Views.Count] : 0;
        }

        // Room objects count down from the top of the scene range, clear of the views that scenes place from the bottom.
        var first = (Range * ViewIds.PerActor) + 1;
        var last = first + ViewIds.PerActor - 2;
        for (var id = IsRoomObject ? last : first; id >= first && id <= last; id += IsRoomObject ? -1 : 1)
        {
            if (!isTaken(id) && !Views.Exists(v => v.ViewId == id))
            {
                return id;
            }
        }

        return 0;
    }
}

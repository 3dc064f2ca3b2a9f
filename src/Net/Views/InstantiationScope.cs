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

        return FirstFree(Range, fromTop: IsRoomObject, isTaken);
    }

    /// <summary>
    /// The lowest free id of an actor's range, or with <paramref name="fromTop"/> the highest: room objects count down
    /// from the top of the scene range, clear of the views that scenes place from the bottom. 0 when the range is full.
    /// </summary>
    public static int FirstFree(int range, bool fromTop, Func<int, bool> isTaken)
    {
        var first = (range * ViewIds.PerActor) + 1;
        var last = first + ViewIds.PerActor - 2;
        for (var id = fromTop ? last : first; id >= first && id <= last; id += fromTop ? -1 : 1)
        {
            if (!isTaken(id))
            {
                return id;
            }
        }

        return 0;
    }
}

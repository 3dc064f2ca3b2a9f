using Splashmoor.Server.Rooms;
using StackExchange.Redis;

namespace Splashmoor.Server.Redis;

internal sealed partial class RedisRoomIndex
{
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);

    // Changes that came over the channel while a snapshot was on its way, by room and version.
    private readonly Dictionary<string, long> _sinceSnapshot = new(StringComparer.Ordinal);
    private bool _loading;

    // Only the last snapshot asked for is taken: an earlier one still on its way is older than changes fed since.
    private int _snapshotsAsked;

    private void OnFeed(byte[] message)
    {
        if (DirectoryEntry.TryParse(message, out var entry))
        {
            Apply(entry);
        }
    }

    private void Apply(DirectoryEntry entry)
    {
        if (_loading)
        {
            // The channel keeps its order; only the snapshot, read meanwhile, may be older than these.
            _sinceSnapshot[entry.Name] = entry.Version;
        }
        else if (_versions.TryGetValue(entry.Name, out var known) && known >= entry.Version)
        {
            return;
        }

        Take(entry);
    }

    private void Take(DirectoryEntry entry)
    {
        if (entry.Listing is { } listing)
        {
            _versions[entry.Name] = entry.Version;
            Rooms.Put(listing);
        }
        else
        {
            _versions.Remove(entry.Name);
            Rooms.Remove(entry.Name);
        }
    }

    // The copy starts from, and after a lost connection is set right by, every room Redis holds.
    private void Resync()
    {
        _loading = true;
        _sinceSnapshot.Clear();
        var asked = ++_snapshotsAsked;
        _store.Run<(long, List<DirectoryEntry>)?>(
            RedisScript.Snapshot,
            [],
            r =>
            {
                var answer = (RedisResult[])r!;
                var entries = new List<DirectoryEntry>(answer.Length);
                foreach (var item in answer.Skip(1))
                {
                    if (DirectoryEntry.TryParse((byte[])item!, out var entry) && entry.Listing is not null)
                    {
                        entries.Add(entry);
                    }
                }

                return (long.Parse((string)answer[0]!, System.Globalization.CultureInfo.InvariantCulture), entries);
            },
            snapshot =>
            {
                if (asked != _snapshotsAsked)
                {
                    return;
                }

                if (snapshot is { } taken)
                {
                    TakeSnapshot(taken.Item1, taken.Item2);
                }
                else
                {
                    // Redis could not be read; the next restored connection tries again, and meanwhile the channel feeds.
                    _loading = false;
                }
            },
            null);
    }

    private void TakeSnapshot(long sequence, List<DirectoryEntry> entries)
    {
        bool NewerThanSnapshot(string name) => _sinceSnapshot.TryGetValue(name, out var seen) && seen > sequence;

        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            held.Add(entry.Name);
            if (!NewerThanSnapshot(entry.Name))
            {
                Take(entry);
            }
        }

        foreach (var gone in Rooms.All.Select(r => r.Name).Where(n => !held.Contains(n) && !NewerThanSnapshot(n)).ToList())
        {
            Take(new DirectoryEntry(0, gone, null));
        }

        _loading = false;
        _sinceSnapshot.Clear();
    }
}

using System.Net;

namespace Splashmoor.Server.Limits;

/// <summary>
/// Decides per address whether a connection attempt is let through: a bounded number a second, none for a while
/// after the address flooded. Shared by the endpoints of one process, whichever thread polls them.
/// </summary>
internal sealed class ConnectionGate
{
    /// <summary>Addresses tracked at most; past it, those with nothing to remember are forgotten.</summary>
    private const int MaxTracked = 65_536;

    private readonly Dictionary<IPAddress, Entry> _entries = [];
    private readonly HashSet<IPAddress> _exempt;
    private readonly bool _exemptLoopback;
    private readonly int _perSecond;
    private readonly int _banMs;

    public ConnectionGate(ServerSettings settings)
    {
        _perSecond = settings.MaxConnectionAttemptsPerAddressPerSecond;
        _banMs = settings.OperationLimitBanMs;
        _exempt = [.. settings.ConnectionLimitExemptAddresses.Select(IPAddress.Parse)];
        _exemptLoopback = settings.ExemptLoopbackFromConnectionLimit;
    }

    /// <summary>Counts one attempt; false when the address must be refused.</summary>
    public bool TryAdmit(IPAddress address, long nowMs)
    {
        lock (_entries)
        {
            var entry = EntryOf(address, nowMs);
            if (entry.BannedUntilMs > nowMs)
            {
                return false;
            }

            if (_exempt.Contains(address) || (_exemptLoopback && IPAddress.IsLoopback(address)))
            {
                return true;
            }

            return entry.Attempts.Count(nowMs, _perSecond);
        }
    }

    /// <summary>The address went over the operation limit: it may not come back at once with a fresh count.</summary>
    public void Ban(IPAddress address, long nowMs)
    {
        lock (_entries)
        {
            EntryOf(address, nowMs).BannedUntilMs = nowMs + _banMs;
        }
    }

    private Entry EntryOf(IPAddress address, long nowMs)
    {
        if (_entries.TryGetValue(address, out var entry))
        {
            return entry;
        }

        if (_entries.Count >= MaxTracked)
        {
            // Forged source addresses must not grow this without end; only bans, which take a real connection, are kept.
            foreach (var unbanned in _entries.Where(e => e.Value.BannedUntilMs <= nowMs).Select(e => e.Key).ToList())
            {
                _entries.Remove(unbanned);
            }
        }

        entry = new Entry(nowMs);
        _entries[address] = entry;
        return entry;
    }

    private sealed class Entry(long nowMs)
    {
        public SecondWindow Attempts { get; } = new(nowMs);

        public long BannedUntilMs { get; set; }
    }
}

/*
 * Sends this master's player and lobby counts to Redis at intervals and keeps what the answer says
 * about the region. Tick builds the arguments and starts the Stats script; Read decodes the
 * answer, and the callback then replaces the address list and the other masters' counts. Between
 * answers, Masters and Summed work from the last values received, so they may lag by a heartbeat
 * or more. Field and TryLobby are a pair and must agree on the lobby key's text form.
 */
using System.Globalization;
using Splashmoor.Protocol.Codes;
using Splashmoor.Server.Roles;
using Splashmoor.Server.State;
using StackExchange.Redis;

namespace Splashmoor.Server.Redis;

/// <summary>
/// This master's heartbeat and counts in Redis, and from the same call the others' counts summed and the addresses of
/// the masters alive, which the name server hands out. Each heartbeat that Redis answers is passed on, saying whether
/// Redis had lost this master, so that what it wrote there can be told anew.
/// </summary>
internal sealed class RedisMasterStats : IMasterStats
{
    private const string PlayersField = "players";

    private readonly RedisStore _store;
    private readonly ServerSettings _settings;
    private readonly Func<MasterAddress?> _self;
    private readonly Action<bool> _answered;
    private MasterCounts _others = MasterCounts.None;
    private MasterAddress[] _masters = [];
    /// <summary>
    /// Starts at 0, so the first Tick sends a heartbeat without waiting.
    /// </summary>
    private long _nextBeatMs;

    public RedisMasterStats(RedisStore store, ServerSettings settings, Func<MasterAddress?> self, Action<bool> answered)
    {
        _store = store;
        _settings = settings;
        _self = self;
        _answered = answered;
    }

    public IReadOnlyList<MasterAddress> Masters => _masters;

    public MasterCounts Summed(MasterCounts mine) => mine.Plus(_others);

    public void Tick(long nowMs, MasterCounts mine)
    {
        if (nowMs < _nextBeatMs)
        {
            return;
        }

        // At most a third of the lifetime, so that a late or failed beat can be followed by
        // another before it runs out: with 30000 and an interval of 20000, the next is due after
        // 10000. It is set before the call, so a failure waits for the next beat too.
        _nextBeatMs = nowMs + Math.Min(_settings.LivenessTtlMs / 3, _settings.StatisticsIntervalMs);
        var self = _self();
        // The script takes these by position: four fixed values, the player count, then a field
        // and a count for each lobby. A master without an address yet sends an empty one.
        RedisValue[] args =
        [
            _store.Id,
            _settings.LivenessTtlMs,
            self is null ? "" : $"{self.Host}:{self.Port}",
            PlayersField,
            mine.Players,
            .. mine.LobbyMembers.SelectMany(l => new RedisValue[] { Field(l.Key), l.Value }),
        ];
        _store.Run<(bool Lost, MasterAddress[] Masters, MasterCounts Others)?>(RedisScript.Stats, args, Read, answer =>
        {
            // Null means the call failed or its answer did not read. The last known masters and
            // counts then stay, and _answered is not called.
            if (answer is not { } read)
            {
                return;
            }

            _masters = read.Masters;
            _others = read.Others;
            _answered(read.Lost);
        }, null);
    }

    public void Dispose() => _store.Fire(RedisScript.Depart, _store.Id);

    private static string Field(LobbyKey lobby) => $"l:{(int)lobby.Type}:{lobby.Name}";

    private static (bool, MasterAddress[], MasterCounts)? Read(RedisResult result)
    {
        var answer = (RedisResult[])result!;
        // Addresses that do not parse are dropped, and sorting keeps the list in the same order
        // from one answer to the next.
        var masters = ((RedisResult[])answer[1]!)
            .Select(a => AddressOf((string)a!))
            .OfType<MasterAddress>()
            .OrderBy(a => a.Host, StringComparer.Ordinal).ThenBy(a => a.Port)
            .ToArray();
        var counts = (RedisResult[])answer[2]!;
        var players = 0;
        var lobbies = new Dictionary<LobbyKey, int>();
        // The counts come flat, as field, value, field, value; a last field without a value is
        // passed over. Fields that are neither players nor a known lobby are ignored.
        for (var i = 0; i + 1 < counts.Length; i += 2)
        {
            var field = (string)counts[i]!;
            var value = (int)counts[i + 1];
            if (field == PlayersField)
            {
                players = value;
            }
            else if (TryLobby(field, out var lobby))
            {
                lobbies[lobby] = value;
            }
        }

        return ((int)answer[0] == 1, masters, new MasterCounts(players, lobbies));
    }

    private static MasterAddress? AddressOf(string text) =>
        Rooms.GameServerAddress.TryParse(text, out var address) ? new MasterAddress(address!.Host, address.Port) : null;

    private static bool TryLobby(string field, out LobbyKey lobby)
    {
        lobby = default;
        // The limit of 3 keeps colons in the name whole: "l:0:a:b" gives type 0 and name "a:b".
        var parts = field.Split(':', 3);
        if (parts is not ["l", var type, var name] || !int.TryParse(type, NumberStyles.None, CultureInfo.InvariantCulture, out var t) || !Enum.IsDefined((LobbyType)t))
        {
            return false;
        }

        lobby = LobbyKey.For(name, (LobbyType)t);
        return true;
    }
}

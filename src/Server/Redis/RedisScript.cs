namespace Splashmoor.Server.Redis;

/// <summary>The Lua scripts that change the shared directory, each run atomically by Redis.</summary>
internal enum RedisScript
{
    Publish,
    Remove,
    Reserve,
    Claim,
    Sweep,
    Beat,
    Leave,
    Snapshot,
    Presence,
    Find,
    Stats,
    Depart,
}

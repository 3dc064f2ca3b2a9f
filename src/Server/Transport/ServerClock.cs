using System.Diagnostics;

namespace Splashmoor.Server.Transport;

/// <summary>Milliseconds since the server started, for time stamps, timers and rate windows.</summary>
internal sealed class ServerClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public long NowMs => _watch.ElapsedMilliseconds;

    public static long UnixNowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

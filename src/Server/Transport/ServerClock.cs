namespace Splashmoor.Server.Transport;

/// <summary>Milliseconds since the server started, for time stamps, timers and rate windows.</summary>
internal sealed class ServerClock
{
    // The server runs on real time; this is the one place it reads it.
#pragma warning disable RS0030
    internal static readonly TimeProvider Time = TimeProvider.System;
#pragma warning restore RS0030

    private readonly long _start = Time.GetTimestamp();

    public long NowMs => (long)Time.GetElapsedTime(_start).TotalMilliseconds;

    public static long UnixNowMs => Time.GetUtcNow().ToUnixTimeMilliseconds();
}

using System.Diagnostics;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    private const int TimeSyncIntervalMs = 5000;
    private const int TimeSyncRetryMs = 500;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _serverOffsetMs;
    private bool _timeSynced;
    private long _nextTimeRequestMs;

    /// <summary>The server's time in seconds, as this client estimates it at the start of the frame.</summary>
    public double Time { get; private set; }

    /// <summary>The server's time in milliseconds as a signed 32-bit number, which wraps from positive to negative.</summary>
    public int ServerTimestamp { get; private set; }

    private void UpdateNetworkTime()
    {
        var serverMs = _clock.Elapsed.TotalMilliseconds + _serverOffsetMs;
        Time = serverMs / 1000.0;
        ServerTimestamp = unchecked((int)(long)serverMs);
    }

    private void RequestTimeWhenDue()
    {
        var now = _clock.ElapsedMilliseconds;
        if (!_transport.IsConnected || now < _nextTimeRequestMs)
        {
            return;
        }

        _nextTimeRequestMs = now + (_timeSynced ? TimeSyncIntervalMs : TimeSyncRetryMs);
        SendNow(new TimeRequest { ClientTime = _clock.Elapsed.TotalMilliseconds });
    }

    // Half the round trip is the best guess of how old the server's reading is.
    private void OnTime(TimeResponse response)
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        var roundTrip = Math.Max(0, now - response.ClientTime);
        _serverOffsetMs = response.ServerTime + (roundTrip / 2) - now;
        _timeSynced = true;
        UpdateNetworkTime();
    }
}

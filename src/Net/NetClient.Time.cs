using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    private const int TimeSyncIntervalMs = 5000;
    private const int TimeSyncRetryMs = 500;

    private readonly TimeProvider _time;
    private readonly long _clockStart;
    private double _serverOffsetMs;
    private bool _timeSynced;
    private long _nextTimeRequestMs;

    /// <summary>The server's time in seconds, as this client estimates it at the start of the frame.</summary>
    public double Time { get; private set; }

    /// <summary>The server's time in milliseconds as a signed 32-bit number, which wraps from positive to negative.</summary>
    public int ServerTimestamp { get; private set; }

    /// <summary>The world's time at the start of the frame, which paces sends and serialization.</summary>
    private long WorldMs => (long)(World.Time.ElapsedDouble * 1000.0);

    /// <summary>Real time since the client was made: what the network's answers arrive in.</summary>
    private double RealMsExact => _time.GetElapsedTime(_clockStart).TotalMilliseconds;

    private long RealMs => (long)RealMsExact;

    private void UpdateNetworkTime()
    {
        var serverMs = RealMsExact + _serverOffsetMs;
        Time = serverMs / 1000.0;
        ServerTimestamp = unchecked((int)(long)serverMs);
    }

    /// <summary>A new server has a clock of its own: measure it at once.</summary>
    private void StartTimeSync()
    {
        _timeSynced = false;
        _nextTimeRequestMs = 0;
        RequestTimeWhenDue();
    }

    private void RequestTimeWhenDue()
    {
        var now = RealMs;
        if (!_transport.IsConnected || now < _nextTimeRequestMs)
        {
            return;
        }

        _nextTimeRequestMs = now + (_timeSynced ? TimeSyncIntervalMs : TimeSyncRetryMs);
        SendNow(new TimeRequest { ClientTime = RealMsExact });
    }

    // Half the round trip is the best guess of how old the server's reading is.
    private void OnTime(TimeResponse response)
    {
        var now = RealMsExact;
        var roundTrip = Math.Max(0, now - response.ClientTime);
        _serverOffsetMs = response.ServerTime + (roundTrip / 2) - now;
        _timeSynced = true;
        UpdateNetworkTime();
    }
}

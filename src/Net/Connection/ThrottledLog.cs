using Splashmoor.Engine.Logging;

namespace Splashmoor.Net.Connection;

/// <summary>At most a few lines an interval; the first line after a held-back spell says how many were held back.</summary>
internal sealed class ThrottledLog(double intervalSeconds, int linesPerInterval = 1)
{
    private double _intervalEnd = double.NegativeInfinity;
    private int _written;
    private int _held;

    public void Report(EngineLog log, double nowSeconds, string message, LogLevel level = LogLevel.Warning)
    {
        if (nowSeconds >= _intervalEnd)
        {
            _intervalEnd = nowSeconds + intervalSeconds;
            _written = 0;
        }
        else if (_written >= linesPerInterval)
        {
            _held++;
            return;
        }

        log.Write(level, _held == 0 ? message : $"{message} ({_held} more like it were not logged)");
        _held = 0;
        _written++;
    }
}

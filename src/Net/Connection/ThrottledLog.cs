using Splashmoor.Engine.Logging;

namespace Splashmoor.Net.Connection;

/// <summary>Warnings at most once an interval; a line after a quiet spell says how many were held back.</summary>
internal sealed class ThrottledLog(double intervalSeconds)
{
    private double _nextSeconds = double.NegativeInfinity;
    private int _held;

    public void Report(EngineLog log, double nowSeconds, string message)
    {
        if (nowSeconds < _nextSeconds)
        {
            _held++;
            return;
        }

        log.Warning(_held == 0 ? message : $"{message} ({_held} more like it were not logged)");
        _held = 0;
        _nextSeconds = nowSeconds + intervalSeconds;
    }
}

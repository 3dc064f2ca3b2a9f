using System.Diagnostics;

namespace Splashmoor.Bench.Relay;

/// <summary>One bot thread's deliveries and their one-way times; each thread writes only its own.</summary>
internal sealed class LatencySink
{
    public List<double> Milliseconds { get; } = [];

    public bool Measuring { get; set; }

    public long RpcDeliveries { get; private set; }

    public long UpdateDeliveries { get; private set; }

    /// <summary>Rounds of stepping every bot of the thread once, while measuring.</summary>
    public long Sweeps { get; private set; }

    public void Swept()
    {
        if (Measuring)
        {
            Sweeps++;
        }
    }

    public void Rpc(long sentTicks)
    {
        if (Measuring)
        {
            RpcDeliveries++;
            Milliseconds.Add(Stopwatch.GetElapsedTime(sentTicks).TotalMilliseconds);
        }
    }

    public void Update(long sentTicks)
    {
        if (Measuring)
        {
            UpdateDeliveries++;
            Milliseconds.Add(Stopwatch.GetElapsedTime(sentTicks).TotalMilliseconds);
        }
    }
}

namespace Splashmoor.Bench.Relay;

/// <summary>CPU time of the room server's one thread, read from the kernel's per-thread accounting.</summary>
internal static class ServerThreadClock
{
    private const string ThreadName = "Splashmoor room";

    /// <summary>Seconds of CPU the server thread has used; NaN where the kernel does not tell.</summary>
    public static double CpuSeconds()
    {
        if (!Directory.Exists("/proc/self/task"))
        {
            return double.NaN;
        }

        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith(ThreadName, StringComparison.Ordinal))
                {
                    continue;
                }

                // Fields after the parenthesised name: state is the first; user and system time are the 12th and 13th.
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return (long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture)
                    + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
            }
            catch (IOException)
            {
                // The thread ended while being read.
            }
        }

        return double.NaN;
    }
}

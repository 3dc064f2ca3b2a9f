using System.Globalization;

namespace Splashmoor.Bench.Relay;

/// <summary>
/// The threads a room server started (its loop and the socket library's threads of each port), told apart from the
/// bots' by being born while it started; their CPU time comes from the kernel's per-thread accounting.
/// </summary>
internal sealed class ServerThreads
{
    private readonly string[] _tasks;

    private ServerThreads(string[] tasks)
    {
        _tasks = tasks;
    }

    public int Count => _tasks.Length;

    /// <summary>Runs <paramref name="start"/> and keeps the threads that appeared meanwhile.</summary>
    public static ServerThreads Catch(Action start)
    {
        var before = Tasks();
        start();
        Thread.Sleep(200);
        return new ServerThreads([.. Tasks().Except(before)]);
    }

    /// <summary>Seconds of CPU those threads have used; NaN where the kernel does not tell.</summary>
    public double CpuSeconds()
    {
        if (_tasks.Length == 0)
        {
            return double.NaN;
        }

        var ticks = 0L;
        foreach (var task in _tasks)
        {
            try
            {
                // After the parenthesised name, the state is field 0; user and system time are fields 11 and 12.
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended.
            }
        }

        return ticks / 100.0;
    }

    /// <summary>Each thread's name and CPU seconds, for seeing where the server's time goes.</summary>
    public string Breakdown() => string.Join(", ", _tasks.Select(t =>
    {
        try
        {
            var stat = File.ReadAllText(Path.Combine(t, "stat"));
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return $"{File.ReadAllText(Path.Combine(t, "comm")).Trim()} {ticks / 100.0:0.0}s";
        }
        catch (IOException)
        {
            return "ended";
        }
    }));

    private static string[] Tasks() => Directory.Exists("/proc/self/task") ? Directory.GetDirectories("/proc/self/task") : [];
}

using System.Diagnostics;
using System.Globalization;
using Splashmoor.Server;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>
/// The room server in a process of its own, pinned to its cores, so that its CPU time is its own process's count
/// and the bots never share its core. The child is this program again under the "relay-server" verb.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    public const string Verb = "relay-server";

    private readonly Process _process;

    private ServerProcess(Process process, int masterPort)
    {
        _process = process;
        MasterPort = masterPort;
    }

    public int MasterPort { get; }

    /// <param name="realtime">Runs the server under a real-time policy, so that other programs on a shared machine do not take its cores.</param>
    public static ServerProcess Start(string cpus, int workers, int sendIntervalMs, int sendIntervalFrom, bool realtime)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(realtime ? "chrt" : "taskset") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var argument in realtime ? ["-f", "10", "taskset", "-c", cpus, self] : (string[])["-c", cpus, self])
        {
            info.ArgumentList.Add(argument);
        }

        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        }

        info.ArgumentList.Add(Verb);
        info.ArgumentList.Add(workers.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(sendIntervalMs.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(sendIntervalFrom.ToString(CultureInfo.InvariantCulture));

        // A core kept busy starves the runtime's background recompilation, leaving the server on unoptimised code for
        // the whole run; compiling fully at once measures the code a long-running server ends up with.
        info.Environment["DOTNET_TieredCompilation"] = "0";
        var process = Process.Start(info) ?? throw new InvalidOperationException("The server process did not start.");
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server process ended before it listened.");
        return new ServerProcess(process, int.Parse(line, CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds of CPU the whole process has used, every thread counted.</summary>
    public double CpuSeconds()
    {
        // After the parenthesised name, the state is field 0; user and system time are fields 11 and 12, in clock ticks.
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>Bytes the server process has allocated since it started, as its runtime counts them.</summary>
    public long AllocatedBytes()
    {
        _process.StandardInput.WriteLine("allocated");
        _process.StandardInput.Flush();
        return long.Parse(_process.StandardOutput.ReadLine() ?? "0", CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        // Closing its input is the child's signal to stop.
        _process.StandardInput.Close();
        if (!_process.WaitForExit(10_000))
        {
            _process.Kill();
        }

        _process.Dispose();
    }

    /// <summary>
    /// The child's side: serves until its input closes, after telling the master's port on its first line; answers
    /// each line of input with the bytes it has allocated.
    /// </summary>
    public static void Serve(int workers, int sendIntervalMs, int sendIntervalFrom)
    {
        using var server = new RoomServer(new ServerSettings
        {
            NameServerPort = 0,
            MasterPort = 0,
            GameServerPort = 0,
            Secret = "relay bench",
            MaxOperationsPerSecond = 100_000,
            GameServerWorkers = workers,
            SendIntervalMs = sendIntervalMs,
            SendIntervalFromDatagramsPerSecond = sendIntervalFrom,
        });
        server.Start();
        Console.WriteLine(server.MasterPort.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (Console.In.ReadLine() is not null)
        {
            Console.WriteLine(GC.GetTotalAllocatedBytes(precise: true).ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}

using System.Diagnostics;
using StackExchange.Redis;

namespace Splashmoor.Server.Scale.Tests.Support;

/// <summary>
/// A redis-server of the test's own on a free loopback port, started under a hard lifetime so that it cannot outlive
/// a crashed test run, killed by its id. A missing redis-server fails the test, saying so.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private const int LifetimeSeconds = 180;

    private readonly string _dir = Directory.CreateTempSubdirectory("splashmoor-redis-").FullName;
    private readonly bool _persistent;
    private Process? _process;

    public RedisServer()
        : this(persistent: false)
    {
    }

    internal RedisServer(bool persistent)
    {
        _persistent = persistent;
        Port = FreePorts.Tcp();
        Start();
    }

    public int Port { get; }

    public string ConnectionString => $"127.0.0.1:{Port}";

    /// <summary>A connection of the test's own, for looking into what the servers wrote.</summary>
    public IDatabase Open()
    {
        var connection = ConnectionMultiplexer.Connect($"{ConnectionString},abortConnect=false");
        _connections.Add(connection);
        return connection.GetDatabase();
    }

    private readonly List<ConnectionMultiplexer> _connections = [];

    /// <summary>kill -9, as a crash would.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } process)
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>
    /// Stops the process where it is (SIGSTOP): what is sent to it now stays unread, and is lost with it when it is
    /// killed, as writes in flight are when Redis crashes.
    /// </summary>
    public void Pause()
    {
        var stop = new ProcessStartInfo("kill") { UseShellExecute = false };
        foreach (var arg in (string[])["-STOP", $"{_process!.Id}"])
        {
            stop.ArgumentList.Add(arg);
        }

        using var kill = Process.Start(stop) ?? throw new InvalidOperationException("Could not run kill.");
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Starts again on the same port and directory: empty, or with what the append-only file kept.</summary>
    public void Start()
    {
        string[] persistence = _persistent ? ["--appendonly", "yes", "--appendfsync", "always"] : ["--appendonly", "no"];
        var start = new ProcessStartInfo("timeout")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["-s", "KILL", $"{LifetimeSeconds}", RedisExecutable(), "--port", $"{Port}", "--bind", "127.0.0.1", "--save", "", "--dir", _dir, .. persistence])
        {
            start.ArgumentList.Add(arg);
        }

        using var wrapper = Process.Start(start) ?? throw new InvalidOperationException("Could not start redis-server.");
        wrapper.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        wrapper.StandardError.BaseStream.CopyToAsync(Stream.Null);
        // The wrapper runs redis-server as its child; the test kills redis-server itself, which ends the wrapper.
        var pid = 0;
        Wait.Until(() => (pid = Ping()) != 0 || wrapper.HasExited, "redis-server answers");
        Assert.True(pid != 0, "redis-server exited at once; is the port taken?");
        _process = Process.GetProcessById(pid);
    }

    public void Dispose()
    {
        foreach (var connection in _connections)
        {
            connection.Dispose();
        }

        Kill();
        Directory.Delete(_dir, recursive: true);
    }

    private static string RedisExecutable()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Concat(["/usr/bin", "/usr/sbin", "/usr/local/bin"])
            .Select(d => Path.Combine(d, "redis-server"))
            .FirstOrDefault(File.Exists);
        Assert.True(found is not null, "These tests need redis-server, which is not installed (apt-get install redis-server; .ci/run installs it).");
        return found!;
    }

    // The process id of the redis-server that answers, or 0 while none does.
    private int Ping()
    {
        try
        {
            using var probe = ConnectionMultiplexer.Connect($"{ConnectionString},connectTimeout=200,abortConnect=true,allowAdmin=true");
            var info = (string?)probe.GetDatabase().Execute("INFO", "server") ?? "";
            var line = info.Split('\n').First(l => l.StartsWith("process_id:", StringComparison.Ordinal));
            return int.Parse(line["process_id:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (RedisConnectionException)
        {
            return 0;
        }
    }
}

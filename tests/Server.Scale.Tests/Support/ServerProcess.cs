using System.Diagnostics;
using System.Globalization;

namespace Splashmoor.Server.Scale.Tests.Support;

/// <summary>
/// A room server in a process of its own (this assembly's "serve"), under a hard lifetime, for tests that kill it
/// with kill -9 by its id. Disposing ends it gently when it still runs.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private const int LifetimeSeconds = 120;

    private readonly Process _wrapper;
    private readonly Process _server;

    public ServerProcess(string[] settingsArgs)
    {
        var start = new ProcessStartInfo("timeout")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        foreach (var arg in (string[])["-s", "KILL", $"{LifetimeSeconds}", dotnet, typeof(ServerProcess).Assembly.Location, "serve", .. settingsArgs])
        {
            start.ArgumentList.Add(arg);
        }

        _wrapper = Process.Start(start) ?? throw new InvalidOperationException("Could not start the server process.");
        _wrapper.StandardError.BaseStream.CopyToAsync(Stream.Null);
        var ready = _wrapper.StandardOutput.ReadLineAsync();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(20)) && ready.Result is not null, "The server process did not get ready.");
        var fields = ready.Result!.Split(' ');
        Assert.Equal("ready", fields[0]);
        _server = Process.GetProcessById(int.Parse(fields[1], CultureInfo.InvariantCulture));
        MasterPort = int.Parse(fields[3], CultureInfo.InvariantCulture);
        GameServerPort = int.Parse(fields[4], CultureInfo.InvariantCulture);
        _wrapper.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
    }

    public int MasterPort { get; }

    public int GameServerPort { get; }

    /// <summary>kill -9: no goodbye to Redis, to clients or to anyone.</summary>
    public void Kill()
    {
        _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _wrapper.StandardInput.Close();
            if (!_server.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                _server.Kill();
            }
        }

        _server.Dispose();
        _wrapper.Dispose();
    }
}

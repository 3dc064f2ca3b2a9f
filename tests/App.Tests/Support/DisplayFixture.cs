using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Splashmoor.App.Tests.Support;

/// <summary>
/// A display for window tests: the one DISPLAY names, or a private Xvfb on a free display number
/// (the server picks it and tells us). The fixture stays connected to its Xvfb, so the server never resets
/// between windows, and, started to end with its last client, it goes when the test run goes, however that ends.
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private readonly Process? _xvfb;
    private readonly IDisposable? _connection;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "Window tests need a display: DISPLAY is unset and Xvfb is not installed. Install it (apt-get install xvfb, as .ci/run does) or set DISPLAY.");
        _xvfb = Process.Start(new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-terminate"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException($"Could not start {xvfb}.");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out var number))
        {
            Stop();
            throw new InvalidOperationException($"Xvfb did not report a display within {StartTimeout.TotalSeconds} s.");
        }
        Display = $":{number}";
        _connection = App.Windowing.DisplayProbe.Connect(Display);
        // The window library reads the process environment, which the managed one does not write through to.
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        if (SetEnv("DISPLAY", Display, 1) != 0)
            throw new InvalidOperationException("Could not set DISPLAY for the window library.");
    }

    public string Display { get; }

    public void Dispose() => Stop();

    private void Stop()
    {
        _connection?.Dispose();
        if (_xvfb is null) return;
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb.Dispose();
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

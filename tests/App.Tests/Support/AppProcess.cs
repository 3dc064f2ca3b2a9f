/*
 * Starts the built program with dotnet from the test's own output folder, waits for it to end and
 * returns its exit code with everything it printed. A run that exceeds the limit is killed with
 * its child processes and fails the calling test.
 */
using System.Diagnostics;

namespace Splashmoor.App.Tests.Support;

/// <summary>Runs the program itself, as a player or a script would, and collects what it printed.</summary>
internal static class AppProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static (int ExitCode, string Output, string Errors) Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "splashmoor.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // With null the child inherits whatever DISPLAY the test process has.
        if (display is not null) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the program.");
        // Both streams are read while the program runs; otherwise a full pipe would block it and
        // it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"splashmoor {string.Join(' ', args)} did not end within {Limit.TotalSeconds} s.");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }
}

/*
 * Runs the fuzz against a server fixture of its own for a given time and prints what it counted:
 * inputs sent, crashes, answers to bare datagrams, the fate of legitimate calls, and memory. The
 * report comes back only when the run is over, so nothing is printed before then.
 */
using System.Diagnostics;
using System.Globalization;
using Splashmoor.Server.Tests.Fuzz;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Bench.Fuzz;

/// <summary>"fuzz [--seconds N]": the server tests' fuzz run for a time rather than a count, against a real server on loopback.</summary>
internal static class FuzzVerb
{
    public static void Run(string[] args)
    {
        // Without a value after "--seconds", or with another first argument, the run lasts 60
        // seconds; a value that is not a whole number throws.
        var seconds = args is ["--seconds", var n, ..] ? int.Parse(n, CultureInfo.InvariantCulture) : 60;
        using var server = new ServerFixture(s => s.MaxOperationsPerSecond = 10_000_000);
        var clock = Stopwatch.StartNew();

        // The three counts are set out of reach so that the time limit ends the run.
        var report = new FuzzRun(server).Run(int.MaxValue, int.MaxValue, int.MaxValue, TimeSpan.FromSeconds(seconds));

        var process = Process.GetCurrentProcess();
        var invariant = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(invariant, $"fuzz {clock.Elapsed.TotalSeconds:F0} s: {report.Inputs} malformed messages, {report.Hellos} malformed hellos, {report.Datagrams} malformed datagrams"));
        Console.WriteLine(string.Create(invariant, $"crashes: server errors {report.ServerErrors}, server running {report.ServerRunning}"));
        Console.WriteLine(string.Create(invariant, $"bare datagrams answered: accepted {report.DatagramsAccepted}, refused {report.DatagramsRefused}, not connected {report.DatagramsNotConnected}"));
        Console.WriteLine(string.Create(invariant, $"legitimate calls: relayed {report.Relayed}, lost {report.Lost}, out of order {report.Faults}; server messages a client would drop {report.InvalidToClients}"));
        // Whole-number division rounds towards zero: growth of 1,500,000 bytes prints as 1 MB, and
        // anything under 1,048,576 as 0.
        Console.WriteLine(string.Create(invariant, $"memory: heap growth at peak {report.HeapGrowthBytes / (1024 * 1024)} MB and kept after a full collection {report.RetainedGrowthBytes / (1024 * 1024)} MB (this process's clients included), peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MB"));
        foreach (var error in server.Log.Errors.Take(5))
        {
            Console.WriteLine(error);
        }
    }
}

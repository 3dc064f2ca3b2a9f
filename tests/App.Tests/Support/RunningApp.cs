/*
 * Keeps the program running in the background so that a test can wait for certain output, close
 * its input and then collect the exit code. Process events append to two buffers on other threads,
 * each guarded by its own lock, and the output lock also wakes a waiting test. Disposing kills a
 * program that is still running, so a test that fails midway leaves none behind.
 */
using System.Diagnostics;
using System.Text;

namespace Splashmoor.App.Tests.Support;

/// <summary>The program running beside the test, its standard input held open until <see cref="CloseInput"/>.</summary>
internal sealed class RunningApp : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    /// <summary>
    /// Read and written only under the lock on _output.
    /// </summary>
    private bool _outputEnded;

    public RunningApp(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "splashmoor.dll"), .. args])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (display is not null) start.Environment["DISPLAY"] = display;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            lock (_output)
            {
                // Null data marks the end of the stream. The pulse follows in both cases, so a
                // waiter also learns of the end at once and need not sit out its limit.
                if (e.Data is null) _outputEnded = true;
                else _output.AppendLine(e.Data);
                Monitor.PulseAll(_output);
            }
        };
        _process.ErrorDataReceived += (_, e) => { lock (_errors) _errors.AppendLine(e.Data); };
        _process.Start();
        // Reading can begin only after the start, while the handlers are attached before it so
        // that no line is missed.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output { get { lock (_output) return _output.ToString(); } }

    public string Errors { get { lock (_errors) return _errors.ToString(); } }

    /// <summary>Waits until the program has printed <paramref name="text"/>; false when it ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        lock (_output)
        {
            // Searches all output so far, so text printed before the call counts as well.
            while (!_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                // The limit covers the whole call, not each wait: with 10 seconds allowed and a
                // line arriving after 4, the next wait lasts at most 6.
                var left = limit - clock.Elapsed;
                if (_outputEnded || left <= TimeSpan.Zero) return false;
                // Wait gives up the lock while it sleeps, which lets the output handler append;
                // the loop then checks again, because any line wakes it.
                Monitor.Wait(_output, left);
            }
            return true;
        }
    }

    public void CloseInput() => _process.StandardInput.Close();

    /// <summary>Waits for the program to end, bounded; its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Limit))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not end within {Limit.TotalSeconds} s:{Environment.NewLine}{Output}{Errors}");
        }
        // The wait with a limit can return before the last output events are handled. This one
        // waits for them too, so Output and Errors are complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}

/*
 * Defines the verb that reads recorded progression events from the game's data folder and prints
 * one line for each, then a count. It needs no world or online host, only the data path from the
 * settings.
 */
using System.CommandLine;
using System.Globalization;
using Splashmoor.Platform.Analytics;

namespace Splashmoor.App.Cli;

/// <summary>The stats verb: prints the latest progression events that the game recorded.</summary>
internal static class StatsCommand
{
    public static Command Create(Func<Func<Settings.AppSettings, int>, int> run)
    {
        var count = new Option<int>("--count") { Description = "How many of the latest events to print.", DefaultValueFactory = _ => 20 };
        var command = new Command("stats", "Print the latest progression events, the newest first.") { count };
        command.SetAction(parse => run(settings =>
        {
            var wanted = parse.GetValue(count);
            // Zero is accepted and asks for no events.
            if (wanted < 0)
                throw new UsageException($"--count must be 0 or more, not {wanted}.");
            IReadOnlyList<ProgressionEvent> events;
            try
            {
                // Read failures are caught here so that the message names the data folder; a
                // database error left to the general handler would print a stack trace instead.
                events = ProgressionLog.Recent(settings.Platform.DataPath, wanted);
            }
            catch (Exception e) when (e is InvalidDataException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{AppCommandLine.ProgramName}: the game's data in {settings.Platform.DataPath} cannot be read: {e.Message}");
                return ExitCodes.Failure;
            }
            // Times are shown in local time, and the status is padded to nine characters so that
            // the names line up.
            foreach (var e in events)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Time.ToLocalTime():yyyy-MM-dd HH:mm:ss}  {e.Status,-9} {string.Join(" / ", e.Names)}"));
            // This counts the events read, not those asked for: --count 20 with 3 recorded reports
            // 3.
            Console.WriteLine($"{events.Count} progression event{(events.Count == 1 ? string.Empty : "s")} in {settings.Platform.DataPath}.");
            return ExitCodes.Ok;
        }));
        return command;
    }
}

/*
 * Defines the verb that validates a content folder, either the one named on the command line or
 * the one from the settings. Problems go to the error stream and give exit code 1; only a folder
 * without problems gets the further start scene test and the success line on standard output.
 */
using System.CommandLine;
using Splashmoor.App.Hosting;
using Splashmoor.Fsm.Content;
using Splashmoor.Game;
using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Cli;

/// <summary>The check verb: loads every content file, runs every action's configuration check, prints what is wrong.</summary>
internal static class CheckCommand
{
    public static Command Create(Func<Func<Settings.AppSettings, int>, int> run)
    {
        var folder = new Option<DirectoryInfo?>("--content") { Description = "Content folder to check; the game's own when left out." };
        var command = new Command("check", "Check all content: every file loads and every action is configured soundly.") { folder };
        command.SetAction(parse => run(settings =>
        {
            var chosen = parse.GetValue(folder);
            var root = chosen?.FullName ?? settings.ContentPath;
            // The two missing-folder cases differ only in what they blame, the option or the
            // setting; both end in exit code 2.
            if (chosen is not null && !chosen.Exists)
                throw new UsageException($"--content: no content folder at {root}.");
            if (!Directory.Exists(root))
                throw new InvalidSettingsException($"Game:ContentDirectory: no content folder at {root}.");
            var types = GameContentTypes.Create();
            var messages = ContentChecker.Check(root, types);
            foreach (var message in messages)
                Console.Error.WriteLine(message);
            if (messages.Count > 0)
            {
                Console.Error.WriteLine($"{messages.Count} problem{(messages.Count == 1 ? string.Empty : "s")} in {root}.");
                return ExitCodes.Failure;
            }
            // Loading the whole set waits until the checker has found no problems. With no start
            // scene configured this test is skipped.
            if (settings.Game.StartScene is { } start)
                GameHost.RequireStartScene(ContentSet.Load(root, types).BuildOrder, start);
            Console.WriteLine($"Content at {root} is sound.");
            return ExitCodes.Ok;
        }));
        return command;
    }
}

using System.CommandLine;
using Splashmoor.App.Hosting;
using Splashmoor.Fsm.Content;

namespace Splashmoor.App.Cli;

/// <summary>The check verb: loads every content file, runs every action's configuration check, prints what is wrong.</summary>
internal static class CheckCommand
{
    public static Command Create(Func<ParseResult, Func<Settings.AppSettings, int>, int> run)
    {
        var folder = new Option<DirectoryInfo?>("--content") { Description = "Content folder to check; the game's own when left out." };
        var command = new Command("check", "Check all content: every file loads and every action is configured soundly.") { folder };
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(parse => run(parse, settings =>
        {
            var root = parse.GetValue(folder)?.FullName ?? settings.ContentPath;
            if (!Directory.Exists(root))
            {
                Console.Error.WriteLine($"splashmoor: no content folder at {root}.");
                return 1;
            }
            var messages = ContentChecker.Check(root, GameContent.Types());
            foreach (var message in messages)
                Console.Error.WriteLine(message);
            if (messages.Count > 0)
            {
                Console.Error.WriteLine($"{messages.Count} problem{(messages.Count == 1 ? string.Empty : "s")} in {root}.");
                return 1;
            }
            Console.WriteLine($"Content at {root} is sound.");
            return 0;
        }));
        return command;
    }
}

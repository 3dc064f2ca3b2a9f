using System.Globalization;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>
/// What a light relay run drives: rooms of players, each player's update and call rates, the cores of the server
/// and of the bots. Read from "--name value" pairs; lists are comma-separated and make one run per entry.
/// </summary>
internal sealed record LightOptions
{
    public int[] Rooms { get; init; } = [1, 125];

    public int PlayersPerRoom { get; init; } = 8;

    public int[] Rates { get; init; } = [10];

    public int CallsPerSecond { get; init; } = 2;

    public double Seconds { get; init; } = 10;

    public string ServerCpus { get; init; } = "1";

    public string BotCpus { get; init; } = "2-5";

    public int BotThreads { get; init; } = 4;

    public static LightOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LightOptions();
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            var value = args[i + 1];
            options = args[i] switch
            {
                "--rooms" => options with { Rooms = List(value) },
                "--players" => options with { PlayersPerRoom = Number(value) },
                "--rate" => options with { Rates = List(value) },
                "--calls" => options with { CallsPerSecond = Number(value) },
                "--seconds" => options with { Seconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--server-cpus" => options with { ServerCpus = value },
                "--bot-cpus" => options with { BotCpus = value },
                "--bot-threads" => options with { BotThreads = Number(value) },
                _ => throw new ArgumentException($"Unknown relay option {args[i]}."),
            };
        }

        return options;
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    private static int[] List(string text) => [.. text.Split(',').Select(Number)];
}

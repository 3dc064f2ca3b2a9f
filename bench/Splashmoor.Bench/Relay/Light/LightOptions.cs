using System.Globalization;
using Splashmoor.Server;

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

    /// <summary>Game server workers of the server process.</summary>
    public int Workers { get; init; } = 1;

    /// <summary>Whether the server runs under a real-time policy, ahead of other programs on its cores.</summary>
    public bool Realtime { get; init; }

    /// <summary>The server's send interval; 0 sends at the end of every round. The server's own default unless given.</summary>
    public int SendIntervalMs { get; init; } = new ServerSettings().SendIntervalMs;

    /// <summary>Datagrams a second from which a worker holds its sends for the interval; 0 holds whatever the load.</summary>
    public int SendIntervalFrom { get; init; } = new ServerSettings().SendIntervalFromDatagramsPerSecond;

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
                "--workers" => options with { Workers = Number(value) },
                "--send-interval" => options with { SendIntervalMs = Number(value) },
                "--send-interval-from" => options with { SendIntervalFrom = Number(value) },
                "--realtime" => options with { Realtime = value == "yes" },
                _ => throw new ArgumentException($"Unknown relay option {args[i]}."),
            };
        }

        return options;
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    private static int[] List(string text) => [.. text.Split(',').Select(Number)];
}

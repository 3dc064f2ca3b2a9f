using System.Globalization;
using BenchmarkDotNet.Running;
using Splashmoor.Bench.Relay;
using Splashmoor.Bench.Relay.Light;
using Splashmoor.Bench.Scale;

// "relay [--rooms 1,125] [--rate 10] [--server-cpus 1] [--bot-cpus 2-5] [--workers 1] [--send-interval 33] [--send-interval-from 4000] …" runs the
// light relay load against a server process of its own, one line a run; "relay-full [rooms…]" the load of full game
// clients in this process; "scale REDIS [clients] [joins per second]" runs join-random against two masters and three
// game servers sharing the Redis at REDIS (default: 10,000 clients at 5,000 joins a second); "fuzz [--seconds N]" the
// server tests' fuzz run for a time; anything else goes to BenchmarkDotNet.
switch (args)
{
    case ["scale", var redis, .. var scaleArgs]:
        int Arg(int index, int fallback) => scaleArgs.Length > index ? int.Parse(scaleArgs[index], CultureInfo.InvariantCulture) : fallback;
        Console.WriteLine(ScaleLoad.Run(redis, Arg(0, 10_000), Arg(1, 5_000)));
        return;
    case ["relay", .. var rest]:
        var options = LightOptions.Parse(rest);
        CpuList.PinThisProcess(options.BotCpus);
        foreach (var rooms in options.Rooms)
        {
            foreach (var rate in options.Rates)
            {
                Console.WriteLine(LightLoad.Run(options, rooms, rate));
            }
        }

        return;
    case [ServerProcess.Verb, var workers, var sendInterval, var sendIntervalFrom]:
        ServerProcess.Serve(int.Parse(workers, CultureInfo.InvariantCulture), int.Parse(sendInterval, CultureInfo.InvariantCulture), int.Parse(sendIntervalFrom, CultureInfo.InvariantCulture));
        return;
    case ["relay-full", .. var counts]:
        foreach (var count in counts.Length > 0 ? counts.Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray() : [1, 125])
        {
            Console.WriteLine(RelayLoad.Run(count));
        }

        return;
    case ["fuzz", .. var fuzz]:
        Splashmoor.Bench.Fuzz.FuzzVerb.Run(fuzz);
        return;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return;
}

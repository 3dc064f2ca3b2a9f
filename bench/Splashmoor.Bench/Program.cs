using System.Globalization;
using BenchmarkDotNet.Running;
using Splashmoor.Bench.Relay;
using Splashmoor.Bench.Relay.Light;

// "relay [--rooms 1,125] [--rate 10] …" runs the light relay load against a server process of its own;
// "relay-full [rooms…]" the load of full game clients in this process; anything else goes to BenchmarkDotNet.
switch (args)
{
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
    case [ServerProcess.Verb, var workers, var sendInterval]:
        ServerProcess.Serve(int.Parse(workers, CultureInfo.InvariantCulture), int.Parse(sendInterval, CultureInfo.InvariantCulture));
        return;
    case ["relay-full", .. var counts]:
        foreach (var count in counts.Length > 0 ? counts.Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray() : [1, 125])
        {
            Console.WriteLine(RelayLoad.Run(count));
        }

        return;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return;
}

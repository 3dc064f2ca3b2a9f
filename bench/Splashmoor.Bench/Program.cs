using BenchmarkDotNet.Running;
using Splashmoor.Bench.Relay;
using Splashmoor.Bench.Scale;

// "relay [rooms…]" runs the relay load on loopback (default: one room of 8, then 125 rooms of 8);
// "scale REDIS [clients] [joins per second]" runs join-random against two masters and three game servers sharing the
// Redis at REDIS (default: 10,000 clients at 5,000 joins a second); anything else goes to BenchmarkDotNet.
if (args is ["scale", var redis, .. var scaleArgs])
{
    int Arg(int index, int fallback) => scaleArgs.Length > index ? int.Parse(scaleArgs[index], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    Console.WriteLine(ScaleLoad.Run(redis, Arg(0, 10_000), Arg(1, 5_000)));
    return;
}

if (args is ["relay", .. var rest])
{
    var rooms = rest.Length > 0 ? rest.Select(r => int.Parse(r, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [1, 125];
    foreach (var count in rooms)
    {
        Console.WriteLine(RelayLoad.Run(count));
    }

    return;
}

if (args is ["fuzz", .. var fuzz]) { Splashmoor.Bench.Fuzz.FuzzVerb.Run(fuzz); return; }

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

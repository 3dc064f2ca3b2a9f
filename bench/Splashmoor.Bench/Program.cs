using BenchmarkDotNet.Running;
using Splashmoor.Bench.Relay;

// "relay [rooms…]" runs the relay load on loopback (default: one room of 8, then 125 rooms of 8); anything else goes to BenchmarkDotNet.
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

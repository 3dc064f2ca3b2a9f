using System.Diagnostics;
using System.Globalization;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>Cores written as the scheduler tools write them: "2-5,8".</summary>
internal static class CpuList
{
    /// <summary>Keeps this process's threads on the given cores, where the platform lets it.</summary>
    public static void PinThisProcess(string list)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            Process.GetCurrentProcess().ProcessorAffinity = Mask(list);
        }
    }

    private static nint Mask(string list)
    {
        long mask = 0;
        foreach (var part in list.Split(','))
        {
            var ends = part.Split('-');
            var first = int.Parse(ends[0], CultureInfo.InvariantCulture);
            var last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            for (var cpu = first; cpu <= last; cpu++)
            {
                mask |= 1L << cpu;
            }
        }

        return (nint)mask;
    }
}

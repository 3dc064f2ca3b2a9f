using Raylib_cs;
using Splashmoor.App.Tests.Support;
using Xunit.Abstractions;

namespace Splashmoor.App.Tests.Window;

/// <summary>Two copies of the program on one machine: the first hosts the room server, the second finds it; both race in one room.</summary>
[Collection(WindowTests.Name)]
public sealed class TwoWindowsTests(DisplayFixture display, ITestOutputHelper output)
{
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [Fact]
    public void TwoPrograms_OneRoom_EachPictureShowsBothCraft()
    {
        Directory.CreateDirectory(ShotFolder);
        var ports = LoopbackPorts.Udp(3);
        string[] server = [$"--Server:NameServerPort={ports[0]}", $"--Server:MasterPort={ports[1]}", $"--Server:GameServerPort={ports[2]}"];
        var shots = new[] { "duel-1.png", "duel-2.png" }.Select(n => Path.Combine(ShotFolder, n)).ToArray();
        foreach (var shot in shots) File.Delete(shot);
        // Both wait in the room (real time, bounded) for the two riders, take the picture on the grid during the
        // countdown, and stay until both pictures exist, so neither sees the other leave first.
        using var first = Start(shots[0], server);
        using var second = Start(shots[1], server);
        var bothWrote = first.WaitForOutput("Wrote ", Limit) & second.WaitForOutput("Wrote ", Limit);
        first.CloseInput();
        second.CloseInput();
        Assert.True(first.WaitForExit() == 0, $"The first program failed:{Environment.NewLine}{first.Errors}");
        Assert.True(second.WaitForExit() == 0, $"The second program failed:{Environment.NewLine}{second.Errors}");
        Assert.True(bothWrote, $"Not both wrote a picture:{Environment.NewLine}{first.Output}{Environment.NewLine}{second.Output}");
        output.WriteLine(first.Output.Split('\n').LastOrDefault(l => l.StartsWith("Wrote", StringComparison.Ordinal)));

        // The first in the room rides yellow, the second red; each picture has both hulls on the water below the countdown.
        static bool Yellow(Color c) => c.R > 200 && c.G > 170 && c.B < 90;
        static bool Red(Color c) => c.R > 180 && c.G < 80 && c.B < 100;
        foreach (var path in shots)
        {
            output.WriteLine($"Screenshot: {path}");
            var shot = Screenshot.Load(path);
            Assert.True(shot.Fraction(0, 0.5, 1, 0.8, Yellow) > 0.003, $"{Path.GetFileName(path)}: no yellow craft.");
            Assert.True(shot.Fraction(0, 0.5, 1, 0.8, Red) > 0.003, $"{Path.GetFileName(path)}: no red craft.");
        }
    }

    private RunningApp Start(string shot, string[] server) => new(display.Display,
        ["screenshot", "--scene", "Lagoon", "--room", "Duel", "--room-size", "2", "--riders", "2", "--warmup", "30", "--frames", "5", "--hold", "--out", shot, .. server]);
}

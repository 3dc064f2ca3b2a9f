using Splashmoor.App.Tests.Support;
using Xunit.Abstractions;

namespace Splashmoor.App.Tests.Window;

[Collection(WindowTests.Name)]
public sealed class ContentScreenshotTests(DisplayFixture display, ITestOutputHelper output)
{
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public void Screenshot_Menu_ShowsTheTitleOverTheWater()
    {
        var shot = Take("Menu", 20);

        // The title is large white lettering across the top middle.
        Assert.True(shot.Fraction(0.25, 0.12, 0.75, 0.26, Screenshot.IsWhite) > 0.15, "The title should be drawn.");
        Assert.True(shot.Fraction(0.2, 0.13, 0.23, 0.25, Screenshot.IsWhite) < 0.01, "Nothing white left of the title.");
        Assert.True(shot.Fraction(0, 0.8, 1, 0.93, Screenshot.IsWater) > 0.7, "Water below the menu.");
    }

    [Fact]
    public void Screenshot_Lagoon_ShowsWaterFillingTheLowerHalf()
    {
        var shot = Take("Lagoon", 90);

        Assert.True(shot.Fraction(0, 0.5, 1, 1, Screenshot.IsWater) > 0.6, "Water should fill most of the lower half.");
        Assert.True(shot.Fraction(0, 0, 1, 0.15, Screenshot.IsSky) > 0.5, "Sky at the top.");
    }

    private Screenshot Take(string scene, int frames)
    {
        var path = Path.Combine(ShotFolder, scene.ToLowerInvariant() + ".png");
        var (code, printed, errors) = AppProcess.Run(display.Display, "screenshot", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", path);
        output.WriteLine(printed);
        Assert.True(code == 0, $"screenshot failed ({code}):{Environment.NewLine}{errors}");
        Assert.DoesNotContain("ERROR", printed, StringComparison.Ordinal);
        output.WriteLine($"Screenshot: {path}");
        return Screenshot.Load(path);
    }
}

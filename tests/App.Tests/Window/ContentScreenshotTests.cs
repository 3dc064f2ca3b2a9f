/*
 * Runs the program's own screenshot command as a separate process on the fixture's display, then
 * judges the saved picture by the share of pixels of a given colour in chosen regions. Both tests
 * go through Take, which checks the run itself before it loads the image, so a failed launch is
 * reported as such and not as a wrong picture. Regions are fractions of width and height, and
 * thresholds are loose so that small changes in the drawing do not matter.
 */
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
        // This narrow strip is the control for the check above: a picture that is white all over
        // would pass that one but fails here.
        Assert.True(shot.Fraction(0.2, 0.13, 0.23, 0.25, Screenshot.IsWhite) < 0.01, "Nothing white left of the title.");
        Assert.True(shot.Fraction(0, 0.8, 1, 0.93, Screenshot.IsWater) > 0.7, "Water below the menu.");
    }

    [Fact]
    public void Screenshot_RaceStart_ShowsTheWaterTheNextGateMarkerTheCountdownAndTheHud()
    {
        var shot = Take("Lagoon", 90);
        // Written before the assertions, so the figures are in the test output even when one of
        // them fails.
        output.WriteLine($"Colours: {shot.DistinctColors()}; marker green {shot.Fraction(0, 0, 1, 1, Screenshot.IsMarkerGreen):P3}");

        Assert.True(shot.Fraction(0, 0.5, 1, 1, Screenshot.IsWater) > 0.5, "Water should fill most of the lower half.");
        Assert.True(shot.Fraction(0, 0, 1, 0.12, Screenshot.IsSky) > 0.4, "Sky at the top.");
        // The marker floats over the first gate ahead and its buoys are lit; both are small at this distance.
        Assert.True(shot.Fraction(0.3, 0.2, 1, 0.5, Screenshot.IsMarkerGreen) > 0.0005, "The next gate's marker should show.");
        Assert.True(shot.Fraction(0.02, 0.04, 0.2, 0.2, Screenshot.IsWhite) > 0.04, "The place and lap should show top left.");
        Assert.True(shot.Fraction(0.4, 0.28, 0.6, 0.5, Screenshot.IsYellow) > 0.04, "The countdown should show in the middle.");
        Assert.True(shot.Fraction(0.02, 0.86, 0.2, 0.96, Screenshot.IsWhite) > 0.04, "The speed should show bottom left.");
        // The first look (box craft, flat water, the pixel font) held 170 colours by this count.
        Assert.True(shot.DistinctColors() > 300, $"The picture holds only {shot.DistinctColors()} colours.");
    }

    /// <summary>
    /// The file is named after the scene alone, so two tests that take the same scene would
    /// overwrite each other's picture.
    /// </summary>
    private Screenshot Take(string scene, int frames, params string[] more)
    {
        var path = Path.Combine(ShotFolder, scene.ToLowerInvariant() + ".png");
        var (code, printed, errors) = AppProcess.Run(display.Display, ["screenshot", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", path, .. more]);
        output.WriteLine(printed);
        // The exit code is checked first because its message carries the process's error text,
        // which explains a missing picture better than the load would.
        Assert.True(code == 0, $"screenshot failed ({code}):{Environment.NewLine}{errors}");
        // A run can exit with 0 and still have logged an error, so the printed text is searched as
        // well.
        Assert.DoesNotContain("ERROR", printed, StringComparison.Ordinal);
        output.WriteLine($"Screenshot: {path}");
        return Screenshot.Load(path);
    }
}

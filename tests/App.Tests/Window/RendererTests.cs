/*
 * Draws the code-built harbour scene in a real window and checks the result in two ways: by
 * reading saved screenshots back and measuring colours in regions, and by reading the upload
 * counters of a mesh on the graphics card. The first tests let the screenshot runner do the whole
 * capture, while the later ones hold a window open and pair each world step with a render
 * themselves. The tests share one window collection, so they do not run in parallel with each
 * other.
 */
using System.Numerics;
using Splashmoor.App.Settings;
using Splashmoor.App.Tests.Support;
using Splashmoor.App.Windowing;
using Splashmoor.Engine.Rendering;
using Xunit.Abstractions;

namespace Splashmoor.App.Tests.Window;

[Collection(WindowTests.Name)]
public sealed class RendererTests(ITestOutputHelper output)
{
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public void Screenshot_SceneBuiltInCode_ShowsSkyWaterBoxAndTitle()
    {
        using var world = TestScenes.Harbour();
        var path = Path.Combine(ShotFolder, "harbour.png");
        ScreenshotRunner.Capture(world, AppSettings.Load([]), frames: 10, warmup: 0, path);
        output.WriteLine($"Screenshot: {path}");

        var shot = Screenshot.Load(path);
        // The regions below are fractions, so this is the only check that ties the picture to the
        // size in the default settings.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.Fraction(0, 0.6, 1, 1, Screenshot.IsWater) > 0.8, "The lower part should be water.");
        Assert.True(shot.Fraction(0, 0, 1, 0.2, Screenshot.IsSky) > 0.6, "The top should be sky.");
        // Red must dominate both other channels, which keeps the white title and the blue water
        // out of the count; a fifth of the region is enough, as the box need not fill it.
        Assert.True(shot.Fraction(0.45, 0.4, 0.55, 0.6, c => c.R > 120 && c.G < 80 && c.B < 80) > 0.2, "The red box should be in the middle.");
        Assert.True(shot.Fraction(0.02, 0.03, 0.4, 0.15, Screenshot.IsWhite) > 0.05, "The title should be drawn.");
    }

    [Fact]
    public void Screenshot_CameraFarClipBeforeTheBox_LeavesTheBoxOut()
    {
        using var world = TestScenes.Harbour();
        world.Find("Camera")!.GetComponent<Camera>()!.FarClip = 6f; // the box is about 12 m away
        var path = Path.Combine(ShotFolder, "harbour-far-clip.png");
        ScreenshotRunner.Capture(world, AppSettings.Load([]), frames: 10, warmup: 0, path);
        output.WriteLine($"Screenshot: {path}");

        var shot = Screenshot.Load(path);
        // Same region and colour test as in the scene test above, where more than 0.2 is required;
        // under 0.01 therefore means that the box itself is gone.
        Assert.True(shot.Fraction(0.45, 0.4, 0.55, 0.6, c => c.R > 120 && c.G < 80 && c.B < 80) < 0.01, "The box beyond the far clip should not be drawn.");
    }

    [Fact]
    public void Console_ColourTaggedLines_DrawInTheirColours()
    {
        using var world = TestScenes.Harbour();
        using var window = new GameWindow(new WindowSettings { VSync = false }, world, AppSettings.Load([]).ContentPath);
        // The order of these two lines matters: red is logged last and so is expected in the lower
        // band.
        world.Log.Info("<color=lime>GREEN GREEN GREEN GREEN</color>");
        world.Log.Info("<color=red>RED RED RED RED RED RED</color> and plain");
        window.Console.Visible = true;
        var path = Path.Combine(ShotFolder, "console.png");
        world.Step(1f / 60f);
        window.Render(path);
        output.WriteLine($"Screenshot: {path}");

        var shot = Screenshot.Load(path);
        // The newest line sits at the bottom of the console, the one before just above it.
        static bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 90 && c.B < 90;
        // Stricter than the marker green used for content pictures: both other channels must stay
        // under 90, so white text does not count.
        static bool Green(Raylib_cs.Color c) => c.G > 200 && c.R < 90 && c.B < 90;
        Assert.True(shot.Fraction(0.01, 0.52, 0.25, 0.56, Red) > 0.03, "The red line should be red.");
        Assert.True(shot.Fraction(0.01, 0.49, 0.25, 0.525, Green) > 0.03, "The green line should be green.");
        // Looks for red in the green line's band, so a colour that leaks out of its own line fails
        // here.
        Assert.True(shot.Fraction(0.01, 0.49, 0.25, 0.525, Red) < 0.005, "Only the tagged part is red.");
    }

    [Fact]
    public void Render_MeshUnchangedOrChanged_UploadsOnlyWhatItMust()
    {
        using var world = TestScenes.Harbour();
        using var window = new GameWindow(new WindowSettings { VSync = false }, world, AppSettings.Load([]).ContentPath);
        var filter = world.Find("Water")!.GetComponent<MeshFilter>()!;
        // Reading Mesh gives the filter its own copy in place of the shared one. It is taken
        // before the first render so that the renderer's entry is found under this very object.
        var own = filter.Mesh!;

        // An upload can happen only in a render, so each counted frame is a step followed by a
        // render.
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                world.Step(1f / 60f);
                window.Render();
            }
        }

        Frames(3);
        var gpu = window.Scene.Meshes.Find(own)!;
        // Three frames with an unchanged mesh cost one upload in total and no refill.
        Assert.Equal((1, 0), (gpu.Uploads, gpu.Refills));

        // The getter returns a copy, so moving the vertex alone changes nothing; assigning the
        // array back is what marks the mesh as changed.
        var vertices = own.Vertices;
        vertices[0] += Vector3.UnitY;
        own.Vertices = vertices;
        Frames(2);
        Assert.Equal((1, 1), (gpu.Uploads, gpu.Refills));

        // Dropping the last triangle changes the number of indices, which must cost a second full
        // upload, while the earlier vertex change, with its count unchanged, cost only a refill.
        own.SetTriangles(own.TriangleSpan[..^3]);
        Frames(1);
        Assert.Equal((2, 1), (gpu.Uploads, gpu.Refills));

        // The frame after Destroy lets the renderer notice that the mesh is no longer used and
        // drop its entry.
        filter.GameObject.Destroy();
        Frames(1);
        Assert.Null(window.Scene.Meshes.Find(own));
    }
}

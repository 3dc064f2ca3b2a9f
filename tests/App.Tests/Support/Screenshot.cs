using Raylib_cs;

namespace Splashmoor.App.Tests.Support;

/// <summary>A PNG read back into pixels, with questions about regions of it.</summary>
internal sealed class Screenshot
{
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} is not an image.");
            var colors = Raylib.LoadImageColors(image);
            var pixels = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The share of pixels in the region (fractions of the picture) that satisfy the test.</summary>
    public double Fraction(double left, double top, double right, double bottom, Func<Color, bool> test)
    {
        int x0 = (int)(left * Width), x1 = (int)(right * Width), y0 = (int)(top * Height), y1 = (int)(bottom * Height);
        var hits = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(_pixels[y * Width + x])) hits++;
        return hits / (double)Math.Max(1, (x1 - x0) * (y1 - y0));
    }

    /// <summary>How many different colours the picture holds, each channel cut to 16 levels.</summary>
    public int DistinctColors() => _pixels.Select(c => (c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4).Distinct().Count();

    public static bool IsWater(Color c) => c.B > c.R + 20 && c.B >= c.G - 10 && c.B < 200;

    public static bool IsSky(Color c) => c.B >= 200 && c.B > c.R;

    public static bool IsWhite(Color c) => c.R > 220 && c.G > 220 && c.B > 220;

    /// <summary>The bright green of the next gate's marker and buoys.</summary>
    public static bool IsMarkerGreen(Color c) => c.G > 190 && c.R < 150 && c.B < 170 && c.G > c.B + 60;

    /// <summary>The countdown's yellow.</summary>
    public static bool IsYellow(Color c) => c.R > 200 && c.G > 190 && c.B < 140;
}

using Raylib_cs;

namespace Splashmoor.App.UI;

/// <summary>
/// The typeface of all text in the window: the TTF shipped in the content, rasterised once large and filtered when
/// drawn smaller, or the window library's own pixel font when the file is missing.
/// </summary>
internal static class UiFont
{
    public const string File = "fonts/DejaVuSans-Bold.ttf";

    // Glyphs are made at this size; text is drawn at any size from them.
    private const int BaseSize = 72;

    // Text smaller than this cannot be read, whatever the window.
    private const float MinimumSize = 11f;

    private static Font? s_font;

    public static Font Current => s_font ?? Raylib.GetFontDefault();

    /// <summary>Loads the font from the content folder; false, leaving the pixel font, when it is not there.</summary>
    public static bool Load(string contentPath)
    {
        Unload();
        var path = Path.Combine(contentPath, File);
        if (!System.IO.File.Exists(path)) return false;
        // Latin-1, so typed names with accents show.
        var codepoints = Enumerable.Range(32, 224).ToArray();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0) return false;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        s_font = font;
        return true;
    }

    public static void Unload()
    {
        if (s_font is { } font) Raylib.UnloadFont(font);
        s_font = null;
    }

    /// <summary>The size to draw at for a canvas size already scaled to the window.</summary>
    public static float Size(float scaled) => MathF.Max(MinimumSize, scaled);

    public static float Spacing(float size) => s_font is null ? Math.Max(1f, size / 10f) : size / 40f;
}

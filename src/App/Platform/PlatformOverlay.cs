/*
 * Draws the desktop services' visuals over the game with Raylib and routes clicks to the buttons
 * among them. Draw rebuilds the button list and the modal flag from the services' current state on
 * each call, and Click answers from what the last Draw left there, so the two work on the same
 * layout. Button presses call back into the services, whose changed state shows at the next Draw.
 * Ad textures are the only thing kept from frame to frame, until Dispose unloads them.
 */
using System.Numerics;
using Raylib_cs;
using Splashmoor.Engine.Core;
using Splashmoor.Platform;
using Splashmoor.Platform.Ads;
using Splashmoor.Platform.Notifications;
using Splashmoor.Platform.Sharing;
using Splashmoor.Platform.Updates;

namespace Splashmoor.App.Platform;

/// <summary>
/// What the desktop services show in the window, over the scene and its UI: banners at their edge, toasts,
/// and, covering the game while they are up, an interstitial, the share chooser or the update screen.
/// </summary>
internal sealed class PlatformOverlay(World world) : IDisposable
{
    private static readonly Color Shade = new(0, 0, 0, 190);
    private static readonly Color Panel = new(14, 32, 52, 245);
    private static readonly Color Accent = new(40, 150, 200, 255);
    private static readonly Color Edge = new(255, 255, 255, 200);

    /// <summary>
    /// Textures by file path, loaded on first use and owned here. Failed loads are kept too, with
    /// Id 0.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _images = [];
    /// <summary>
    /// Hit areas in the order they were drawn; where two overlap, Click presses the earlier one.
    /// </summary>
    private readonly List<(Rectangle Area, Action Press)> _buttons = [];
    /// <summary>
    /// True while a covering screen is up, which makes Click swallow clicks that miss its buttons.
    /// </summary>
    private bool _modal;

    /// <summary>A click: presses the button under it; true when the click is the overlay's, so the game's UI does not get it.</summary>
    public bool Click(Vector2 pointer)
    {
        foreach (var (area, press) in _buttons)
        {
            if (Raylib.CheckCollisionPointRec(pointer, area))
            {
                press();
                // Only one button answers a click, and the loop must not go on after a press that
                // might change the list.
                return true;
            }
        }
        return _modal;
    }

    public void Draw()
    {
        // Cleared before the early return below, so that a world without the services keeps no
        // stale button or modal flag that would take the game's clicks.
        _buttons.Clear();
        _modal = false;
        if (!world.Services.TryGet<PlatformServices>(out var platform)) return;
        var screen = new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        foreach (var banner in platform.Ads.Banners)
            DrawBanner(banner, screen);
        DrawToasts(platform.Notifications.Toasts, screen, world.Time.Elapsed);
        // One covering screen at a time: an ad hides a pending update, and either hides the
        // chooser. The hidden one registers no buttons and appears once those before it are
        // closed.
        if (platform.Ads.Showing is { } ad) DrawInterstitial(ad, screen);
        else if (platform.Updates.Screen is { } update) DrawUpdate(platform.Updates, update, screen);
        else if (platform.Share.Open is { } chooser) DrawChooser(chooser, screen);
    }

    /// <summary>
    /// Registers no button and leaves the modal flag alone, so a click on a banner still reaches
    /// the game. A view without a loaded ad draws nothing.
    /// </summary>
    private void DrawBanner(BannerView banner, Rectangle screen)
    {
        if (banner.Ad is not { } ad) return;
        var area = new Rectangle((screen.Width - banner.Size.Width) / 2f,
            banner.Position == AdPosition.Top ? 0 : screen.Height - banner.Size.Height, banner.Size.Width, banner.Size.Height);
        DrawImage(ad.ImagePath, area);
        // A black copy one pixel down and right of the white one keeps the caption readable on a
        // bright image.
        OverlayText.Draw(ad.Caption, area.X + 7, area.Y + area.Height - 19, 14, Color.Black);
        OverlayText.Draw(ad.Caption, area.X + 6, area.Y + area.Height - 20, 14, Color.White);
        OverlayText.Draw("Ad", area.X + area.Width - 22, area.Y + 3, 10, Color.White);
    }

    private static void DrawToasts(IReadOnlyList<Toast> toasts, Rectangle screen, float now)
    {
        var y = 60f;
        foreach (var toast in toasts)
        {
            // Opaque until the last half second, then linear to nothing: with 0.25 s left the fade
            // is 0.5. The clamp also keeps a toast past its time from getting a negative alpha.
            var fade = Math.Clamp((LocalNotifications.ToastSeconds - (now - toast.ShownAt)) / 0.5f, 0f, 1f);
            var area = new Rectangle(screen.Width - 380, y, 360, 64);
            Raylib.DrawRectangleRounded(area, 0.2f, 6, Fade(Panel, fade));
            Raylib.DrawRectangle((int)area.X, (int)area.Y + 8, 4, (int)area.Height - 16, Fade(Accent, fade));
            OverlayText.Draw(toast.Title, area.X + 14, area.Y + 10, 20, Fade(Color.White, fade));
            OverlayText.Draw(toast.Text, area.X + 14, area.Y + 36, 16, Fade(new Color(200, 220, 235, 255), fade));
            // Toasts stack downwards 72 pixels apart, at 60, 132, 204 and so on.
            y += area.Height + 8;
        }
    }

    private void DrawInterstitial(InterstitialAd ad, Rectangle screen)
    {
        _modal = true;
        Raylib.DrawRectangleRec(screen, new Color(4, 12, 22, 255));
        var height = screen.Height * 0.75f;
        // Keeps the image frame at 3:2 within both limits. At 1280x720 the height limit of 540
        // gives a width of 810, under the 1152 allowed; at 800x720 the width limit of 720 wins and
        // the height becomes 480.
        var width = Math.Min(screen.Width * 0.9f, height * 1.5f);
        var image = new Rectangle((screen.Width - width) / 2f, screen.Height * 0.06f, width, width / 1.5f);
        DrawImage(ad.Ad.ImagePath, image);
        OverlayText.Centred(ad.Ad.Caption, screen, image.Y + image.Height + 20, 26, Color.White);
        Button(new Rectangle(screen.Width - 64, 16, 48, 48), "X", ad.Close);
    }

    private void DrawChooser(ShareChooser chooser, Rectangle screen)
    {
        _modal = true;
        Raylib.DrawRectangleRec(screen, Shade);
        var area = new Rectangle((screen.Width - 480) / 2f, (screen.Height - 320) / 2f, 480, 320);
        Raylib.DrawRectangleRounded(area, 0.06f, 8, Panel);
        Raylib.DrawRectangleRoundedLinesEx(area, 0.06f, 8, 1.5f, Edge);
        OverlayText.Centred(chooser.Title, area, area.Y + 18, 30, Color.White);
        var y = area.Y + 62;
        if (chooser.Subject is { Length: > 0 } subject)
        {
            OverlayText.Draw(subject, area.X + 24, y, 20, new Color(150, 210, 240, 255));
            y += 28;
        }
        OverlayText.Wrapped(chooser.Text, area.X + 24, y, area.Width - 48, 18, 4, Color.White);
        var buttonY = area.Y + area.Height - 64;
        // Three columns of 140 with gaps of 10 and margins of 20 fill the panel's 480. Each has a
        // fixed place, so the other two stay put when Copy is left out.
        var column = new Rectangle(area.X + 20, buttonY, 140, 44);
        if (chooser.CanCopy) Button(column, "Copy", chooser.CopyToClipboard);
        Button(column with { X = column.X + 150 }, "Save file", () => chooser.SaveToFile());
        Button(column with { X = column.X + 300 }, "Cancel", chooser.Cancel);
    }

    private void DrawUpdate(InAppUpdates updates, AppUpdateInfo update, Rectangle screen)
    {
        _modal = true;
        Raylib.DrawRectangleRec(screen, new Color(8, 26, 44, 255));
        var column = new Rectangle(screen.Width * 0.15f, 0, screen.Width * 0.7f, screen.Height);
        OverlayText.Centred("Update available", column, screen.Height * 0.22f, 44, Color.White);
        OverlayText.Centred($"Version {update.AvailableVersion} is out; this is {update.CurrentVersion}.", column, screen.Height * 0.22f + 64, 24, new Color(150, 210, 240, 255));
        // Wrapped returns the y below the last line it drew, so the link follows the notes however
        // short they are.
        var y = OverlayText.Wrapped(update.Notes, column.X, screen.Height * 0.22f + 112, column.Width, 20, 6, Color.White);
        if (update.Link is { } link)
            OverlayText.Centred(link, column, y + 16, 20, Accent);
        Button(new Rectangle((screen.Width - 180) / 2f, screen.Height * 0.75f, 180, 52), "Close", updates.CloseScreen);
    }

    private void Button(Rectangle area, string text, Action press)
    {
        var lit = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), area);
        Raylib.DrawRectangleRounded(area, 0.3f, 8, lit ? Accent : new Color(20, 90, 140, 235));
        Raylib.DrawRectangleRoundedLinesEx(area, 0.3f, 8, 1.5f, Edge);
        OverlayText.Centred(text, area, area.Y + (area.Height - 22) / 2f, 22, Color.White);
        // Registers the same rectangle that was drawn, which is what makes the button clickable
        // until the next Draw.
        _buttons.Add((area, press));
    }

    private void DrawImage(string path, Rectangle area)
    {
        // A failed load is cached like a good one, so a missing file is not tried again on each
        // frame; it shows as a plain coloured box. For the same reason, a file replaced under the
        // same path is not picked up.
        if (!_images.TryGetValue(path, out var texture))
            _images[path] = texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            Raylib.DrawRectangleRec(area, Accent);
            return;
        }
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), area, Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// Scales the colour's own alpha, so the panel's 245 becomes 122 at half fade. Expects alpha
    /// from 0 to 1, as the cast does not clamp.
    /// </summary>
    private static Color Fade(Color c, float alpha) => c with { A = (byte)(c.A * alpha) };

    /// <summary>
    /// Must run while the Raylib window is still open, since unloading a texture needs its graphics
    /// context.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in _images.Values)
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
        _images.Clear();
    }
}

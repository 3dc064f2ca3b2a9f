using System.Runtime.InteropServices;

namespace Splashmoor.App.Windowing;

/// <summary>
/// Checks that an X display can be opened before the window library tries, since that library
/// crashes the process instead of failing when there is none.
/// </summary>
internal static partial class DisplayProbe
{
    public static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new InvalidOperationException("No display: DISPLAY is not set. Run the game on a desktop, or under Xvfb (xvfb-run) for screenshots.");
        IntPtr display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            throw new InvalidOperationException("The X11 client library (libX11.so.6) is not installed; install libx11-6 and the GL libraries listed in .ci/run.");
        }
        if (display == IntPtr.Zero)
            throw new InvalidOperationException($"Cannot open the display \"{name}\": is the X server running?");
        _ = XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

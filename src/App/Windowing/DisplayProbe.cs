using System.Runtime.InteropServices;

namespace Splashmoor.App.Windowing;

/// <summary>
/// Opens a connection to the X display before the window library does, since that library crashes the process
/// instead of failing when there is none. The connection is held while the window opens: an X server that has just
/// lost its last client resets, and refuses connections while it does.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>A connection to the display, or null where no X display is used (another system, or Wayland).</summary>
    public static IDisposable? Connect()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new DisplayUnavailableException("No display: DISPLAY is not set. Run the game on a desktop, or under Xvfb (xvfb-run) for screenshots.");
        return Connect(name);
    }

    /// <summary>A connection to the named display.</summary>
    public static IDisposable Connect(string name)
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (DllNotFoundException)
        {
            throw new DisplayUnavailableException("The X11 client library (libX11.so.6) is not installed; install libx11-6 and the GL libraries listed in .ci/run.");
        }
        if (display == IntPtr.Zero)
            throw new DisplayUnavailableException($"Cannot open the display \"{name}\": is the X server running?");
        return new Connection(display);
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

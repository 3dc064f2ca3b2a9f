using Raylib_cs;
using Splashmoor.App.Input;
using Splashmoor.App.Platform;
using Splashmoor.App.Rendering;
using Splashmoor.App.Settings;
using Splashmoor.App.UI;
using Splashmoor.Engine.Core;

namespace Splashmoor.App.Windowing;

/// <summary>
/// The native window showing one world: it feeds the world's input before a frame and draws the scene,
/// the UI and the overlays after it. Only one can be open at a time in a process.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static int s_open;

    private readonly World _world;
    private readonly SceneRenderer _scene;
    private readonly UiInputSystem _ui = new();
    private readonly LogConsole _console;
    private readonly PlatformOverlay _platform;
    private bool _disposed;

    /// <param name="contentPath">The content folder, where the font is.</param>
    public GameWindow(WindowSettings settings, World world, string contentPath)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (Interlocked.Exchange(ref s_open, 1) == 1)
            throw new InvalidOperationException("A game window is already open in this process.");
        _world = world;
        using var display = DisplayProbe.Connect();
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (settings.VSync) flags |= ConfigFlags.VSyncHint;
            if (settings.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened; see the graphics messages above.");
            Raylib.SetWindowMinSize(320, 240);
            // Escape is a game key here; closing is the window's own button.
            Raylib.SetExitKey(KeyboardKey.Null);
            _scene = new SceneRenderer();
            if (!UiFont.Load(contentPath))
                world.Log.Warning($"No font at {Path.Combine(contentPath, UiFont.File)}; the text is drawn in the plain pixel font.");
        }
        catch
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            Volatile.Write(ref s_open, 0);
            throw;
        }
        _console = new LogConsole(world);
        _platform = new PlatformOverlay(world);
        world.AddSystem(_ui);
        ShowFrameRate = settings.ShowFrameRate;
    }

    public bool CloseRequested => _disposed || Raylib.WindowShouldClose();

    internal SceneRenderer Scene => _scene;

    internal LogConsole Console => _console;

    /// <summary>The F1 view of each state machine's active state.</summary>
    internal bool ShowMachines { get; set; }

    /// <summary>The F3 readout of frames a second and of what a frame costs.</summary>
    internal bool ShowFrameRate { get; set; }

    /// <summary>Milliseconds the world's own steps took in the last display frame, for the readout.</summary>
    internal double WorldMilliseconds { get; set; }

    /// <summary>Hands what the player is pressing to the world; the world samples it when it next steps.</summary>
    public void FeedInput()
    {
        var pressed = InputMapper.Feed(_world.Input);
        var canvas = UiCanvas.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var wheel = Raylib.GetMouseWheelMove();
        var clicked = Raylib.IsMouseButtonPressed(MouseButton.Left) && !_platform.Click(Raylib.GetMousePosition());
        _ui.FeedPointer(canvas.ToCanvas(Raylib.GetMousePosition()), clicked, _console.Visible ? 0f : wheel);
        if (pressed.Contains(KeyboardKey.F1)) ShowMachines = !ShowMachines;
        if (pressed.Contains(KeyboardKey.F2)) _console.Visible = !_console.Visible;
        if (pressed.Contains(KeyboardKey.F3)) ShowFrameRate = !ShowFrameRate;
        if (_console.Visible)
        {
            _console.Scroll((int)MathF.Round(wheel * 3f));
            if (pressed.Contains(KeyboardKey.PageUp)) _console.Scroll(10);
            if (pressed.Contains(KeyboardKey.PageDown)) _console.Scroll(-10);
        }
    }

    /// <summary>Draws one display frame; with <paramref name="capturePath"/> also writes it as an image file.</summary>
    public void Render(string? capturePath = null)
    {
        Raylib.BeginDrawing();
        _scene.Draw(_world);
        var canvas = UiCanvas.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        NameTagDrawer.Draw(_world, _scene.View, canvas);
        UiRenderer.Draw(_world, canvas, _ui);
        _platform.Draw();
        if (ShowMachines) MachineOverlay.Draw(_world, canvas);
        if (ShowFrameRate) FrameRateReadout.Draw(_scene.Stats, WorldMilliseconds, canvas);
        _console.Draw(canvas);
        if (capturePath is not null) Capture(capturePath);
        Raylib.EndDrawing();
    }

    // Read before the buffers swap, so the image is the frame just drawn, with the queued 2D drawing flushed into it.
    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                throw new IOException($"Could not write the screenshot to {full}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _console.Dispose();
        _platform.Dispose();
        _scene.Dispose();
        UiFont.Unload();
        Raylib.CloseWindow();
        Volatile.Write(ref s_open, 0);
    }
}

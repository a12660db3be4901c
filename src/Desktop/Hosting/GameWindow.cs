using Raylib_cs;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Storage;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The program's one window: opened once the log is ready at the saved size (or the one --windowed names), fullscreen
/// when the player left it so, resized and switched as the settings change, paced to a frame rate, closed last.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private bool open;
    private int targetFps = -1;
    private bool fullscreen;
    private (int Width, int Height) size;

    /// <summary>Opens the window; vertical sync only for a live run (a run of --frames steps as fast as it can).</summary>
    public void Open(DesktopOptions options, Preferences prefs, string title, Log log)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        size = prefs.WindowSize;
        var (width, height) = options.SizeGiven ? (options.Width, options.Height) : size;
        Raylib.InitWindow(width, height, title);
        open = true;
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be created: the display offers no OpenGL 3.3 context.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Preferences.MinWindowWidth, Preferences.MinWindowHeight);
        if (prefs.Fullscreen && !options.SizeGiven) SetFullscreen(true, log);
        fullscreen = prefs.Fullscreen;
        log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, DPI scale {Raylib.GetWindowScaleDPI().X}");
    }

    /// <summary>Follows the settings: fullscreen or not, and the window's size when one of them changed since the last call.</summary>
    public void Apply(Preferences prefs, Log log)
    {
        if (!open) return;
        if (prefs.Fullscreen != fullscreen)
        {
            fullscreen = prefs.Fullscreen;
            SetFullscreen(fullscreen, log);
        }
        if (prefs.WindowSize != size)
        {
            size = prefs.WindowSize;
            if (!fullscreen)
            {
                Raylib.SetWindowSize(size.Width, size.Height);
                log.Info($"Window size {size.Width}x{size.Height}");
            }
        }
    }

    private void SetFullscreen(bool on, Log log)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != on) Raylib.ToggleBorderlessWindowed();
        if (!on && (Raylib.GetScreenWidth() != size.Width || Raylib.GetScreenHeight() != size.Height)) Raylib.SetWindowSize(size.Width, size.Height);
        log.Info(on ? "Fullscreen" : $"Windowed {size.Width}x{size.Height}");
    }

    /// <summary>The rate the loop sleeps to; 0 for none. Told to raylib only when it changes.</summary>
    public void SetTargetFps(int fps)
    {
        if (fps == targetFps) return;
        targetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    public void Dispose()
    {
        if (open) Raylib.CloseWindow();
        open = false;
    }
}

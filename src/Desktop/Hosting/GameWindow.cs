using Raylib_cs;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Desktop.Hosting;

/// <summary>The program's one window: opened once the log is ready, paced to a frame rate, closed last.</summary>
internal sealed class GameWindow : IDisposable
{
    private bool open;
    private int targetFps = -1;

    /// <summary>Opens the window; vertical sync only for a live run (a run of --frames steps as fast as it can).</summary>
    public void Open(DesktopOptions options, string title, Log log)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, title);
        open = true;
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be created: the display offers no OpenGL 3.3 context.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, DPI scale {Raylib.GetWindowScaleDPI().X}");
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

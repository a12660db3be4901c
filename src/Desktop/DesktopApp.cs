using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Demo;
using Vantrel.Desktop.Hosting;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.Text;

namespace Vantrel.Desktop;

/// <summary>The desktop program: opens the window, runs the frame loop, draws, and closes cleanly.</summary>
public sealed class DesktopApp : IDisposable
{
    public const string WindowTitle = "Vantrel";
    private const float FixedDelta = 1f / 60f;

    private readonly DesktopOptions options;
    private readonly string dataFolder;
    private readonly HostLog log;
    private readonly DrawList drawList = new();
    private readonly FrameTimer frameTimer = new();
    private FontLibrary? fonts;
    private SceneRenderer? renderer;
    private TestScene? scene;
    private bool showOverlay;
    private bool paused;
    private bool windowOpen;

    private DesktopApp(DesktopOptions options, string dataFolder, HostLog log)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        this.log = log;
    }

    public static int Run(DesktopOptions options)
    {
        var dataFolder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        HostLog log;
        try
        {
            Directory.CreateDirectory(dataFolder);
            log = new HostLog(Path.Combine(dataFolder, "vantrel.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Vantrel: cannot use the data folder {dataFolder}: {e.Message}");
            return 1;
        }

        using (log)
        using (var app = new DesktopApp(options, dataFolder, log))
        {
            try
            {
                return app.RunLoop();
            }
            catch (Exception e)
            {
                log.Error($"Unhandled exception, closing: {e}");
                return 1;
            }
        }
    }

    private int RunLoop()
    {
        log.Info($"Vantrel starting; data folder {dataFolder}");
        // raylib writes its own F12 captures into the working folder: keep them in the data folder, not wherever we were started.
        Directory.SetCurrentDirectory(dataFolder);
        RaylibTrace.RouteTo(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, WindowTitle);
        windowOpen = true;
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be created: the display refused an OpenGL 3.3 context.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetTargetFPS(options.Frames == null ? 60 : 0);

        var content = ContentFolder.Locate();
        fonts = new FontLibrary(Path.Combine(content, "fonts"));
        renderer = new SceneRenderer(fonts);
        scene = new TestScene(options.ExtraFigures, options.Seed ?? Environment.TickCount);
        log.Info($"Scene ready: {scene.FigureCount} figures");

        var frame = 0;
        var stopwatch = new Stopwatch();
        while (!Raylib.WindowShouldClose())
        {
            stopwatch.Restart();
            HandleHostKeys();
            var delta = options.Frames != null ? FixedDelta : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            if (!paused) scene.Update(delta);

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            scene.Fill(drawList, width, height);

            Raylib.BeginDrawing();
            var dpi = Raylib.GetWindowScaleDPI().X;
            renderer.Render(drawList, width, height, dpi);
            if (paused) DrawPaused(width, height);
            if (showOverlay) DrawOverlay();
            frame++;
            var last = options.Frames is { } total && frame >= total;
            if (last && options.ScreenshotPath != null && !CaptureScreen(options.ScreenshotPath)) return 1;
            if (pendingScreenshot)
            {
                pendingScreenshot = false;
                CaptureScreen(Path.Combine(dataFolder, $"screenshot-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.png"));
            }
            Raylib.EndDrawing();
            frameTimer.Add(stopwatch.Elapsed.TotalSeconds);
            if (last) break;
        }

        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Closing after {frame} frames: mean frame {frameTimer.MeanSeconds * 1000:F2} ms, worst {frameTimer.MaxSeconds * 1000:F2} ms, {renderer.Stats.DrawCalls} draw calls, {renderer.Stats.Figures} figures"));
        return 0;
    }

    private bool pendingScreenshot;

    private void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) showOverlay = !showOverlay;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) pendingScreenshot = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.P)) paused = !paused;
    }

    /// <summary>Reads the finished frame before it is presented and writes it as a PNG.</summary>
    private bool CaptureScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
            {
                log.Error($"The screenshot could not be written to {path}");
                return false;
            }
            log.Info($"Screenshot written to {path}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void DrawPaused(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(20, 24, 48, 110));
        renderer!.Screen.DrawOutlined("PAUSED", new Vector2(width / 2f, height / 2f), 48, Vector4.One, new Vector4(0.1f, 0.1f, 0.25f, 0.8f));
    }

    private void DrawOverlay()
    {
        var stats = renderer!.Stats;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{frameTimer.RecentMeanSeconds * 1000:F2} ms  {Raylib.GetFPS()} fps\n{stats.DrawCalls} draw calls  {stats.Figures} figures  {stats.Instances} instances\n{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} @ {Raylib.GetWindowScaleDPI().X:F2}x");
        var font = fonts!.Get(15, Raylib.GetWindowScaleDPI().X, false);
        var size = Raylib.MeasureTextEx(font, text, 15, 0);
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, size.X + 16, size.Y + 12), 0.2f, 6, new Color(10, 12, 30, 170));
        Raylib.DrawTextEx(font, text, new Vector2(16, 14), 15, 0, Color.White);
    }

    public void Dispose()
    {
        renderer?.Dispose();
        fonts?.Dispose();
        if (windowOpen) Raylib.CloseWindow();
    }
}

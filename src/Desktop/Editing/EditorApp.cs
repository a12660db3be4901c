/*
 * Hosts the level editor from start to exit code. Run opens the log and creates the app; RunLoop
 * starts the editor's world and window, opens the level and then works frame by frame. A frame
 * goes either to the running play-test or to the editor, where ReadInput fills the input, the
 * controller applies it and Draw shows the result. StartPlay and EndPlay switch between the two
 * through the play field. A play-test has a world of its own, so the editor's world must be made
 * current again when it ends or fails to start.
 */
using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Audio;
using Vantrel.Desktop.Hosting;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Desktop.Text;
using Vantrel.Editor;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Storage;
using Vantrel.Managers;

namespace Vantrel.Desktop.Editing;

/// <summary>
/// --edit FILE: the level editor in the window. The session and the controller (src/Editor) hold the level and
/// answer the input; this host reads the mouse and keys, draws the level from above as the loader builds it with the
/// editor's panels over it, and runs a play-test of the level as it stands in a world of its own.
/// </summary>
public sealed class EditorApp : IDisposable
{
    public const string WindowTitle = "Vantrel level editor";
    public const string LogFileName = "editor.log";

    private readonly DesktopOptions options;
    private readonly string dataFolder;
    private readonly FileLogSink logFile;
    private readonly GameWindow window = new();
    private readonly DrawList drawList = new();
    private readonly SceneCollector collector = new();
    private readonly EditorInput input = new();
    /// <summary>
    /// The nullable fields from here on are filled as RunLoop goes. It can return or throw before
    /// reaching them all, so Dispose has to allow for null in each one it releases.
    /// </summary>
    private World? world;
    private string soundsFolder = "";
    private FontLibrary? fonts;
    private SceneRenderer? renderer;
    private EditorSession? session;
    private EditorController? controller;
    private EditorPainter? painter;
    private PlayTest? play;
    private ScreenCapture? capture;
    private Vector2 lastPointer;
    private bool holdPlayKey;

    /// <summary>
    /// Takes over logFile: Dispose closes it, so Run must not do so as well.
    /// </summary>
    private EditorApp(DesktopOptions options, string dataFolder, FileLogSink logFile)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        this.logFile = logFile;
    }

    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataFolder = DataFolder.Resolve(options.DataDir);
        FileLogSink logFile;
        try
        {
            Directory.CreateDirectory(dataFolder);
            logFile = new FileLogSink(Path.Combine(dataFolder, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log is what failed to open, so this message can go only to the console.
            Console.Error.WriteLine($"Vantrel: cannot use the data folder {dataFolder}: {e.Message}");
            return 1;
        }

        // Disposed when Run returns, which is after the catch below has run, so the log file is
        // still open for the error line.
        using var app = new EditorApp(options, dataFolder, logFile);
        try
        {
            return app.RunLoop();
        }
        catch (Exception e)
        {
            // An exception escaping while the window is open would abort the process: log it and close properly.
            logFile.Write(new LogLine(LogLevel.Error, $"Unhandled {e.GetType().Name}, closing the editor: {e}", null, 0));
            Console.Error.WriteLine($"Vantrel: the editor closed on an error: {e.Message}");
            return 1;
        }
    }

    public void Dispose()
    {
        // The order matters: raylib can free GPU resources only while its context is open, so the
        // renderer and fonts go before the window. The log file goes last because it is still a
        // sink of the world's log.
        play?.Dispose();
        session?.Dispose();
        renderer?.Dispose();
        fonts?.Dispose();
        window.Dispose();
        world?.Dispose();
        logFile.Dispose();
    }

    /// <summary>
    /// Returns the exit code. Needs options.EditFile to be set: the ! below only silences the
    /// compiler.
    /// </summary>
    private int RunLoop()
    {
        var content = ContentFolder.Locate();
        string file;
        try
        {
            // Before the working folder moves: the file may be given relative to it.
            file = EditorSession.Relative(content, options.EditFile!);
        }
        catch (ArgumentException e)
        {
            logFile.Write(new LogLine(LogLevel.Error, $"Editor: {e.Message}", null, 0));
            Console.Error.WriteLine($"Vantrel: {e.Message}");
            return 1;
        }

        // Carries raylib's messages to the file until the world exists; the start callback below
        // then routes them to the world's own log.
        var log = new Log();
        log.AddSink(logFile);
        RaylibTrace.RouteTo(log);
        // The editor is silent; each play-test opens the sound device for its own world, which closes it when it ends.
        soundsFolder = Path.Combine(content, "sounds");
        // Chosen once and handed to StartPlay each time, so all play-tests of one editor run begin
        // from the same seed, even when --seed is not given.
        var seed = options.Seed ?? Environment.TickCount;
        // The window is opened inside the callback because it needs the preferences of the started
        // world. Storing the world in the field first lets Dispose release it if opening the
        // window, or a later step of the start, throws.
        world = WorldStartup.Start(new WorldOptions { Seed = seed, DataFolder = dataFolder, Audio = new SilentAudioBackend(), GameAssemblies = new[] { typeof(ManagerSO).Assembly } },
            new[] { typeof(EditorApp).Assembly }, started =>
            {
                world = started;
                started.Log.AddSink(logFile);
                started.Log.AddSink(new ConsoleWarnings());
                RaylibTrace.RouteTo(started.Log);
                // raylib saves its own F12 captures in the working folder: keep them in the data folder, which sweeps them.
                Directory.SetCurrentDirectory(dataFolder);
                window.Open(options, started.Preferences, WindowTitle, started.Log);
            });
        fonts = new FontLibrary(Path.Combine(content, "fonts"));
        renderer = new SceneRenderer(fonts);
        capture = new ScreenCapture(dataFolder, () => world!.Log);
        try
        {
            // A level that can't be opened ends the run with exit code 1; the window is already
            // open by now, and Dispose closes it.
            session = EditorSession.Open(world, content, file);
        }
        catch (Exception e) when (e is ArgumentException or IOException or System.Text.Json.JsonException)
        {
            world.Log.Error($"Editor: {e.Message}");
            Console.Error.WriteLine($"Vantrel: {e.Message}");
            return 1;
        }

        controller = new EditorController(session);
        painter = new EditorPainter(session, controller, fonts);
        world.Log.Info($"Editor: {session.Document.File}{(session.IsNew ? " (new)" : "")}, {session.Document.Pieces().Count} pieces, {session.Errors.Count} content errors");
        // ReadInput does not run until the loop starts, so the view gets its screen size here,
        // before FrameLevel is called.
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        controller.View.ScreenSize = input.ScreenSize;
        controller.FrameLevel();

        var frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            // Frames count from 1, and play-test frames count too. The test is >= because starting
            // a play-test skips the rest of its frame: with --frames 3 and a start on frame 3,
            // frame 4 is the last one and can still take the screenshot.
            var last = options.Frames is { } total && frame >= total;
            window.SetTargetFps(options.Frames != null ? 0 : 60);
            if (play != null)
            {
                // While a play-test runs it has the whole frame, and the editor neither reads
                // input nor draws. False means the play-test is over, and the next frame is the
                // editor's again.
                if (!play.Frame(renderer, fonts, options.Frames != null, last ? options.ScreenshotPath : null, capture))
                {
                    EndPlay();
                }

                if (last) break;
                continue;
            }

            ReadInput();

            // The F5 that ended a play-test is not one that starts the next.
            if (holdPlayKey && Raylib.IsKeyDown(KeyboardKey.F5)) input.Keys.Remove(EditorKey.PlayTest);
            else holdPlayKey = false;
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) capture.Request();
            // Kept to compare with after Update, so that a status is logged when it changes and
            // not again on every frame it stays on screen.
            var status = session.Status;
            controller.Update(input);
            // Comes after Update has read the input. ReadInput only adds to Keys, and sets
            // PanDelta only during a drag, so it resets neither.
            input.NextFrame();
            if (session.Status != status && session.Status.Length > 0) world.Log.Info($"Editor: {session.Status}");
            if (controller.PlayRequested)
            {
                // The request is cleared here, before the start, so that a failed start is not
                // tried again on the next frame.
                controller.PlayRequested = false;
                StartPlay(seed);
                continue;
            }

            Draw();
            // Draw leaves the frame open so that the capture can run between drawing and
            // EndDrawing, which presents the picture. A screenshot that can't be written makes the
            // exit code 1.
            if (last && options.ScreenshotPath != null && !capture.Capture(options.ScreenshotPath)) return 1;
            capture.AfterDrawing();
            Raylib.EndDrawing();
            capture.AfterPresenting();
            if (last) break;
        }

        if (session.IsDirty) world.Log.Warning($"Editor: closed with changes to {session.Document.File} that were not saved");
        return 0;
    }

    private void Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // Only the level's own transform is collected. Without a built level the list is empty,
        // and the panels are still drawn.
        collector.Collect(world!, session!.Level is { } level ? new[] { level.Transform } : Array.Empty<Engine.Scene.Transform>(), drawList, outsideScene: true);
        // Hit-point gauges are play's own screen furniture, shown once play begins; from above they only hide the level.
        drawList.Gauges.Clear();
        var env = drawList.Environment;
        var view = controller!.View;
        // Set after Collect and before Render, so that the level is seen through the editor's
        // camera and without fog.
        env.CameraPosition = view.CameraPosition;
        env.CameraTarget = view.CameraTarget;
        env.CameraUp = EditorView.CameraUp;
        env.FieldOfView = EditorView.FieldOfView;
        // The far plane grows with the view's height, so zooming out does not cut the level off: a
        // height of 50 gives 50 * 4 + 200 = 400.
        env.FarClip = view.Height * 4 + 200;
        env.FogDensity = 0;
        Raylib.BeginDrawing();
        renderer!.Render(drawList, width, height, world!.Screen.DpiScale);
        painter!.Draw(new Vector2(width, height), world.Screen.DpiScale);
    }

    private void ReadInput()
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var pointer = Raylib.GetMousePosition();
        input.Pointer = pointer;
        input.Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Released = Raylib.IsMouseButtonReleased(MouseButton.Left);

        // The view follows a right or middle drag; deltas from positions, as raylib's own jumps when the pointer warps.
        if (Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            input.PanDelta = pointer - lastPointer;
        }

        // Updated on every read, dragging or not, so a drag's first delta covers only the last
        // move: from (100, 100) to (110, 96) it is (10, -4).
        lastPointer = pointer;
        input.Wheel = Raylib.GetMouseWheelMove();
        input.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        input.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (rl, key) in Keys)
        {
            // Repeats count as presses, so holding an arrow or Backspace keeps working.
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl)) input.Keys.Add(key);
        }

        var typed = new System.Text.StringBuilder();
        // raylib queues typed characters and returns 0 when the queue is empty; reading to the end
        // keeps all those of a fast frame, in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append((char)c);
        input.Typed = typed.ToString();
    }

    /// <summary>
    /// Only the keys listed here reach the controller as EditorKey values. Both Enter keys map to
    /// the same one; Ctrl and Shift are read as states in ReadInput, and F12 is handled in RunLoop.
    /// </summary>
    private static readonly (KeyboardKey, EditorKey)[] Keys =
    {
        (KeyboardKey.Delete, EditorKey.Delete), (KeyboardKey.Escape, EditorKey.Escape), (KeyboardKey.Enter, EditorKey.Enter),
        (KeyboardKey.KpEnter, EditorKey.Enter), (KeyboardKey.Backspace, EditorKey.Backspace), (KeyboardKey.Left, EditorKey.Left),
        (KeyboardKey.Right, EditorKey.Right), (KeyboardKey.Up, EditorKey.Up), (KeyboardKey.Down, EditorKey.Down), (KeyboardKey.Q, EditorKey.Q),
        (KeyboardKey.E, EditorKey.E), (KeyboardKey.D, EditorKey.D), (KeyboardKey.G, EditorKey.G), (KeyboardKey.L, EditorKey.L),
        (KeyboardKey.S, EditorKey.S), (KeyboardKey.Y, EditorKey.Y), (KeyboardKey.Z, EditorKey.Z), (KeyboardKey.F, EditorKey.F),
        (KeyboardKey.Tab, EditorKey.Tab), (KeyboardKey.F5, EditorKey.PlayTest),
    };

    private void StartPlay(int seed)
    {
        var log = world!.Log;
        // The sound backend looks up the current world's log each time it asks for it, as the
        // current world changes between editor and play-test. On failure the result is null and
        // problem holds the reason.
        play = PlayTest.Start(session!, RaylibAudioBackend.Create(soundsFolder, () => Engine.Scene.World.Current?.Log), seed, logFile, out var problem);
        if (play == null)
        {
            log.Warning($"Editor: the play-test cannot start: {problem}");
            session!.Report($"The play-test cannot start: {problem}");
            // A failed start may already have changed the current world, so the editor's is put
            // back.
            world.MakeCurrent();
            return;
        }

        log.Info($"Editor: play-testing {session!.Document.File} as it stands (F5 goes back to the editor)");
    }

    private void EndPlay()
    {
        play?.Dispose();
        play = null;
        // ReadInput also adds keys on repeat, so an F5 still held would ask for a new play-test at
        // once. RunLoop drops it until the first frame that finds the key up.
        holdPlayKey = true;
        // Empties raylib's queue of key presses left over from the play-test.
        while (Raylib.GetKeyPressed() != 0)
        {
        }

        // Comes after the play-test's world has been disposed, so that the editor's is the one
        // left current.
        world!.MakeCurrent();
        world.Log.Info("Editor: back from the play-test; the edit is as it was");
    }
}

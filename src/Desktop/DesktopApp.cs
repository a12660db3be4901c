using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantrel.Desktop.Audio;
using Vantrel.Desktop.Demo;
using Vantrel.Desktop.Hosting;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Desktop.Text;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Storage;
using Vantrel.Engine.UI;
using Vantrel.Managers;

namespace Vantrel.Desktop;

/// <summary>
/// The desktop program: opens the window, drives the engine's world with real time and input, draws what it holds,
/// and closes cleanly. Pausing stops stepping the world; it never touches the time scale.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    public const string WindowTitle = "Vantrel";
    public const string LogFileName = "vantrel.log";

    private readonly DesktopOptions options;
    private readonly string dataFolder;
    private readonly FileLogSink logFile;
    private readonly DrawList drawList = new();
    private readonly FrameTimer frameTimer = new();
    private readonly RaylibInput input = new();
    private readonly HostKeys hostKeys = new();
    private Autoplay.ScriptedPlayer? autoplayer;
    private readonly FramePhases phases = new();
    private readonly StepCost stepCost = new();
    private readonly StartupPhases startup = new();
    private World? world;
    private ContentWatcher? watcher;
    private IAudioBackend? audio;
    private FontLibrary? fonts;
    private SceneRenderer? renderer;
    private readonly SceneCollector collector = new();
    private readonly PauseOverlay pauseOverlay = new();
    private readonly List<ScreenItem> overlayItems = new();
    private readonly HashSet<Engine.Input.Key> keysTakenByHost = new();
    private bool showOverlay;
    private bool paused;
    private LoadedContent? loaded;
    private ContentSource? source;
    private LevelCheck? levelCheck;
    private readonly GameWindow window = new();
    private readonly ScreenCapture capture;
    private volatile bool quitRequested;
    private ReplayWriter? recorder;
    private Replay? replay;
    private ReplayPlayer? replayPlayer;
    private string? replayFolder;
    private StateHashReport hashes = null!;

    private DesktopApp(DesktopOptions options, string dataFolder, FileLogSink logFile)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        this.logFile = logFile;
        capture = new ScreenCapture(dataFolder, () => Log);
    }

    public Log Log => world!.Log;

    public static int Run(DesktopOptions options)
    {
        // A level tried with --level leaves the player's own saved game alone unless a folder is named.
        var throwaway = options.Level != null && options.DataDir == null;
        var dataFolder = throwaway ? LevelStart.MakeDataFolder() : DataFolder.Resolve(options.DataDir);
        FileLogSink logFile;
        DataFolderLock? folderLock;
        try
        {
            // Before the log is opened: a second program on the same folder must not truncate the first one's
            // log or race its saves.
            folderLock = DataFolderLock.TryAcquire(dataFolder, out var holder);
            if (folderLock == null)
            {
                var who = holder is { } pid ? $" (process {pid})" : "";
                Console.Error.WriteLine($"Vantrel: the data folder {dataFolder} is already in use by another running Vantrel{who}. Close it first, or start this one with another --data-dir.");
                return 1;
            }

            logFile = new FileLogSink(Path.Combine(dataFolder, LogFileName));
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Vantrel: the data folder {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No log can exist without its folder: the terminal is the last place left to say so.
            Console.Error.WriteLine($"Vantrel: cannot use the data folder {dataFolder}: {e.Message}");
            return 1;
        }

        int code;
        using (folderLock)
        {
            // Only now that no other program can be writing here are leftover temporaries surely stale.
            AtomicFile.RemoveStaleTemporaries(dataFolder);
            JitProfile.Start(dataFolder);
            using var app = new DesktopApp(options, dataFolder, logFile);
            code = app.RunGuarded();
        }

        if (throwaway)
        {
            if (code == 0) ReplayStart.RemoveDataFolder(dataFolder);
            else Console.Error.WriteLine($"Vantrel: the throwaway data folder is kept for its log: {dataFolder}");
        }

        return code;
    }

    private int RunGuarded()
    {
        try
        {
            return RunLoop();
        }
        catch (Exception e)
        {
            // An exception escaping while the window is open would abort the process: log it and close properly.
            if (world != null) world.Log.Error($"Unhandled {e.GetType().Name}, closing: {e.Message}\n{e.StackTrace}");
            else logFile.Write(new LogLine(LogLevel.Error, $"Unhandled {e.GetType().Name}, closing: {e}", null, 0));
            return 1;
        }
    }

    private int RunLoop()
    {
        startup.Mark("runtime and options");
        var seed = options.Seed ?? Environment.TickCount;
        var content = Engine.Content.ContentFolder.Locate();
        // The files are read and parsed while the sound device and the window open; the world builds from them after.
        var readAhead = ContentSource.ReadAheadAsync(content);
        var atlasesAhead = FontLibrary.RasteriseAhead(Path.Combine(content, "fonts"), dataFolder);
        var scene = options.Scene;
        var worldFolder = dataFolder;
        hashes = new StateHashReport(options.HashEvery, Console.Out);
        string? replayWarning = null;
        if (options.ReplayPath != null)
        {
            replay = ReplayStart.Open(options.ReplayPath, content, options.IgnoreDigest, out var error, out replayWarning, out replayFolder);
            if (replay == null)
            {
                logFile.Write(new LogLine(LogLevel.Error, error!, null, 0));
                Console.Error.WriteLine($"Vantrel: {error}");
                return 1;
            }
            seed = replay.Seed;
            scene = replay.Scene;
            worldFolder = replayFolder!;
            replayPlayer = new ReplayPlayer(replay);
        }
        // Read first: the window waits for them, and the rest below takes about as long as reading them.
        var settingsAhead = SettingsAhead.Read(worldFolder);
        var warmup = LoadWarmup.Start(readAhead, scene);
        // raylib's messages go to the log file as soon as there is one, audio device included; until the world
        // exists, so do the program's own.
        var log = new Log(() => world?.Clock.FrameCount ?? 0);
        log.AddSink(logFile);
        log.AddSink(new ConsoleWarnings());
        RaylibTrace.RouteTo(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        var opening = OpeningAudio.Open(Path.Combine(content, "sounds"), () => world?.Log);
        audio = opening;
        log.Info($"Vantrel starting: data folder {dataFolder}, seed {seed}");
        if (replayWarning != null) log.Warning(replayWarning);
        if (replay != null) log.Info($"Replaying {Path.GetFileName(options.ReplayPath)}: {replay.Frames.Count} frames of {replay.Scene}, seed {replay.Seed}, recorded on {replay.Runtime}");

        // The window opens first, at the saved size: the main thread waits on it for most of the start, while the
        // content is read and loaded once on other threads, so that making the world and its scene after it finds
        // their code compiled and their types loaded. The world gets the same settings, so nothing is read twice.
        var preferences = settingsAhead.Take(log);
        // raylib saves its own F12 captures in the working folder: keep them in the data folder.
        Directory.SetCurrentDirectory(dataFolder);
        window.Open(options, preferences, WindowTitle, log);
        startup.Mark("window");
        var worldOptions = new WorldOptions
        {
            Seed = seed, DataFolder = worldFolder, Audio = audio, Preferences = preferences, GameAssemblies = new[] { typeof(ManagerSO).Assembly },
        };
        world = WorldStartup.Start(worldOptions, new[] { typeof(DesktopApp).Assembly }, started =>
        {
            // The log is ready before the start-up hooks run.
            world = started;
            started.Log.AddSink(logFile);
            started.Log.AddSink(new ConsoleWarnings());
            RaylibTrace.RouteTo(started.Log);
            if (options.RecordPath != null)
            {
                // Before the scene loads: the saved game is read while it starts, and written back later.
                recorder = new ReplayWriter(options.RecordPath, ReplayStart.Header(seed, scene, content, worldFolder), failed: line => Log.Error(line));
                Log.Info($"Recording to {options.RecordPath}");
            }

            audio = opening.Backend;
            RaylibTrace.Flush();
            if (audio is SilentAudioBackend) Log.Warning("No sound device is ready: the game runs silent");
            else Log.Info("Sound device ready");
            startup.Mark("world"); // and the sound device, opened beside the window
        });
        if (options.PlayClip != null) PlayAtStart(options.PlayClip);
        fonts = new FontLibrary(Path.Combine(content, "fonts"), atlasesAhead);
        renderer = new SceneRenderer(fonts);
        startup.Mark("renderer");
        if (!LoadScene(content, readAhead, scene)) return 1;
        if (options.Level != null && !LevelStart.Apply(loaded!, options.Level, Log, out var levelError))
        {
            Log.Error(levelError!);
            return 1;
        }
        startup.Mark("content");
        var stepper = new WorldStepper(input, window, options.Frames != null, replayPlayer, recorder, hashes, autoplayer);

        var frame = 0;
        var stopwatch = new Stopwatch();
        // Ctrl+C and a polite kill close the window and the log properly, as the close button does.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        while (!Raylib.WindowShouldClose() && !quitRequested)
        {
            stopwatch.Restart();
            if (levelCheck != null && !levelCheck.Passed(Log, watcher is { Reloads: > 0 })) return 1;
            input.Read(world.Screen);
            HandleHostKeys();
            RaiseChannels(frame + 1);
            var stepStart = stopwatch.Elapsed.TotalSeconds;
            var meter = StepMeter.Start();
            stepper.Pass(world, paused);
            meter.Stop(stepCost, frame + 1);
            if (replayPlayer is { Done: true }) quitRequested = true;
            var stepped = stopwatch.Elapsed.TotalSeconds;
            var steppedBytes = GC.GetAllocatedBytesForCurrentThread();

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            collector.Collect(world, drawList);
            CanvasCollector.Collect(world, drawList, world.Screen.Width, world.Screen.Height, (float)world.Screen.Width / Math.Max(width, 1));
            var collected = stopwatch.Elapsed.TotalSeconds;
            var collectedBytes = GC.GetAllocatedBytesForCurrentThread();

            Raylib.BeginDrawing();
            renderer.Render(drawList, width, height, world.Screen.DpiScale);
            if (paused) DrawPaused(width, height);
            if (showOverlay) StatsOverlay.Draw(frameTimer, renderer.Stats, fonts, world.Screen.DpiScale);
            if (watcher != null) ContentErrorOverlay.Draw(watcher.Errors, fonts!, world.Screen.DpiScale, width);
            frame++;
            var last = options.Frames is { } total && frame >= total;
            if (last && options.ScreenshotPath != null && !capture.Capture(options.ScreenshotPath)) return 1;
            capture.AfterDrawing();
            var submitted = stopwatch.Elapsed.TotalSeconds;
            var submittedBytes = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            if (frame == 1)
            {
                startup.Mark("first frame");
                var cpu = CpuTime.Now() is { } used ? string.Create(CultureInfo.InvariantCulture, $" (processor time: main thread {used.Thread:F0} ms, all threads {used.Process:F0} ms)") : "";
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {startup.LastMilliseconds:F0} ms after start{cpu}"));
                Log.Info($"Start-up phases: {startup}");
                fonts.Remember(dataFolder);
                // Only now, so that checking the levels not yet built takes nothing from the start.
                levelCheck = LevelCheck.Start(loaded!, content);
                // What the first frame's time went to: starting every component of the start scene, then drawing,
                // of which building the text atlases (the shaders are compiled with the renderer, before it).
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"First frame: world step {(stepped - stepStart) * 1000:F0} ms, collect {(collected - stepped) * 1000:F0} ms, submit {(submitted - collected) * 1000:F0} ms (of which {fonts.AtlasCount} font atlases {fonts.AtlasSeconds * 1000:F0} ms), present {(stopwatch.Elapsed.TotalSeconds - submitted) * 1000:F0} ms"));
            }
            capture.AfterPresenting();
            frameTimer.Add(stopwatch.Elapsed.TotalSeconds);
            phases.Add(stepped, collected - stepped, renderer.Stats.BatchSeconds, submitted - collected, stopwatch.Elapsed.TotalSeconds - submitted);
            phases.AddBytes(collectedBytes - steppedBytes, submittedBytes - collectedBytes);
            if (last) break;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Closing after {frame} frames ({world.Clock.FrameCount} steps): mean frame {frameTimer.MeanSeconds * 1000:F2} ms, worst {frameTimer.MaxSeconds * 1000:F2} ms, {renderer.Stats.DrawCalls} draw calls, {renderer.Stats.Figures} figures ({renderer.Stats.Culled} out of view)"));
        Log.Info($"Frame phases, mean: {phases}");
        // Done long before in any run but the shortest: its throwaway folder is removed before the program ends.
        warmup.Wait(TimeSpan.FromSeconds(5));
        Log.Info(stepCost.ToString());
        Log.Info(stepCost.AllHitches());
        var hash = hashes.Final(world);
        if (recorder != null)
        {
            recorder.Finish(hash);
            if (recorder.Failure == null) Log.Info($"Recorded {recorder.Frames} frames to {recorder.Path}");
        }
        return replay != null ? ReplayStart.Verdict(replay, hash, replayPlayer!.Played, line => { Console.Out.WriteLine(line); Log.Info(line); }) : 0;
    }

    /// <summary>Builds the start scene from content; content with errors is refused, every error logged.</summary>
    private bool LoadScene(string content, Task<ContentSource> readAhead, string scene)
    {
        try
        {
            // A level is built when first played; the others are checked apart once the game is up (LevelCheck).
            source = readAhead.GetAwaiter().GetResult();
            hashes.Content = loaded = ContentLoader.LoadGame(world!, source, scene, buildOnUse: ContentLoader.IsLevel);
            if (options.Watch) StartWatching(content, loaded);
        }
        catch (ContentException e)
        {
            Log.Error($"The game cannot start: {e.Errors.Count} content error(s), listed above");
            return false;
        }
        catch (IOException e)
        {
            Log.Error($"The game cannot start: {e.Message}");
            return false;
        }
        if (options.ExtraFigures > 0) CrowdSpawner.Spawn(world!, options.ExtraFigures, new Vector3(0, 0, 13));
        var figures = world!.FindAll<Engine.Rendering.MeshRenderer>().Count(r => r.Mesh == Engine.Rendering.MeshShape.Figure);
        Log.Info($"Scene {scene} ready: {figures} figures");
        if (options.Autoplay)
        {
            autoplayer = new Autoplay.ScriptedPlayer(world!);
            Log.Info("Autoplay: the scripted player has the pointer and the pad");
        }
        return true;
    }

    /// <summary>Raises the channels the command line names for this frame, before it is stepped.</summary>
    private void RaiseChannels(int frame)
    {
        foreach (var (channel, at) in options.Raises)
        {
            if (at != frame) continue;
            try
            {
                var variable = loaded!.Asset<Variables.Variable>(channel);
                Log.Info($"Raising {channel} at frame {frame}");
                variable.Publish();
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
            {
                Log.Error($"--raise {channel}: {e.Message}");
            }
        }
    }

    // A reload in the middle of a recording or a replay would make the run differ from what its content digest says.
    private void StartWatching(string content, LoadedContent start)
    {
        if (options.RecordPath != null || options.ReplayPath != null)
        {
            Log.Warning("--watch is off while a run is recorded or replayed: a replay needs the content it started with");
            return;
        }

        watcher = new ContentWatcher(world!, content, start);
    }

    /// <summary>Plays one clip as the game starts and reports whether the device took it, to check the sound path.</summary>
    private void PlayAtStart(string file)
    {
        var clip = new AudioClip { Name = file, file = file };
        var voice = audio!.Play(clip, 1f, 1f, loop: false);
        if (audio is SilentAudioBackend) Log.Info($"Playing {file} silently: there is no sound device");
        else Log.Info(audio.IsPlaying(voice) ? $"Playing {file} on the sound device" : $"{file} did not start playing");
    }

    private void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        quitRequested = true;
    }

    /// <summary>
    /// The host's own keys. Esc pauses unless the shown screen uses it to go back; P pauses in any case; while paused the
    /// overlay takes the keys and the mouse. A key the host used stays away from the game until it is let go, so no key
    /// does two things.
    /// </summary>
    private void HandleHostKeys()
    {
        var prefs = world!.Preferences;
        hostKeys.Read(input.PressedThisPass, input.Snapshot, prefs.Keys, world.Input.CapturingKeys);
        var pressed = hostKeys.Pressed;
        if (pressed.Contains(KeyboardKey.F11))
        {
            prefs.Fullscreen = !prefs.Fullscreen;
            prefs.Save();
        }
        window.Apply(prefs, Log);
        if (pressed.Contains(KeyboardKey.F3)) showOverlay = !showOverlay;
        if (pressed.Contains(KeyboardKey.F12)) capture.Request();
        var used = false;
        if (paused)
        {
            var clicked = Raylib.IsMouseButtonReleased(MouseButton.Left);
            var choice = pauseOverlay.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetMousePosition(), clicked, pressed);
            if (choice == PauseOverlay.Choice.Resume) SetPaused(false);
            if (choice == PauseOverlay.Choice.Quit)
            {
                Log.Info("Quit from the pause screen");
                quitRequested = true;
            }
            used = true;
        }
        else if (pressed.Contains(KeyboardKey.P) || (pressed.Contains(KeyboardKey.Escape) && !UIEventSystem.Of(world!).Focus.TakesEscape))
        {
            SetPaused(true);
            used = true;
        }
        var keys = input.Snapshot.Keys;
        if (used) keysTakenByHost.UnionWith(keys);
        keysTakenByHost.IntersectWith(keys);
        keys.ExceptWith(keysTakenByHost);
    }

    /// <summary>Pauses or resumes stepping the world; the pause overlay opens with Resume focused.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        if (paused)
        {
            pauseOverlay.Reset();
            var prefs = world!.Preferences;
            pauseOverlay.UiScale = prefs.UiScale;
            pauseOverlay.ResumeHint = $"{KeyBindings.Describe(prefs.Keys[KeyAction.Back])} or {KeyBindings.Describe(prefs.Keys[KeyAction.Pause])} to resume";
        }
        Log.Info(paused ? "Paused" : "Resumed");
    }

    private void DrawPaused(int width, int height)
    {
        overlayItems.Clear();
        pauseOverlay.Build(overlayItems, width, height);
        renderer!.Screen.Draw(overlayItems);
    }

    public void Dispose()
    {
        levelCheck?.Dispose();
        watcher?.Dispose();
        renderer?.Dispose();
        fonts?.Dispose();
        window.Dispose();
        RaylibTrace.RouteTo(null);
        recorder?.Dispose();
        world?.Dispose();
        audio?.Dispose();
        logFile.Dispose();
        if (replayFolder != null) ReplayStart.RemoveDataFolder(replayFolder);
    }
}

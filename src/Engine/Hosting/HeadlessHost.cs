using System.Reflection;
using System.Runtime.CompilerServices;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// The real engine loop for tests: a fixed frame delta, scripted input, silent audio, a temporary data
/// folder and captured log lines. Exceptions the code under test throws are recorded; disposing the
/// host fails the test on any that it did not declare.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<Exception> exceptions = new();
    private readonly List<Type> declared = new();
    private readonly bool ownsDataFolder;
    private bool disposed;
    private LoadedContent? content;
    private ReplayWriter? recorder;

    private HeadlessHost(HostSettings settings, Assembly caller)
    {
        Settings = settings;
        ownsDataFolder = settings.DataFolder == null;
        var folder = settings.DataFolder ?? Path.Combine(Path.GetTempPath(), "vantrel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Audio = new SilentAudioBackend();
        var options = new WorldOptions
        {
            Seed = settings.Seed,
            DataFolder = folder,
            Audio = Audio,
            GameAssemblies = settings.GameAssemblies ?? WorldStartup.GameAssembliesOf(caller),
        };
        World = WorldStartup.Start(options, new[] { caller }, world =>
        {
            world.Log.Capture = true;
            world.ExceptionReported += (ex, _) => exceptions.Add(ex);
        });
    }

    public World World { get; }

    public HostSettings Settings { get; }

    public ScriptedInput Input { get; } = new();

    public SilentAudioBackend Audio { get; }

    public string DataFolder => World.DataFolder;

    /// <summary>Exceptions reported so far, declared or not.</summary>
    public IReadOnlyList<Exception> Exceptions => exceptions;

    /// <summary>A host with the default settings: 1/60 s frames, seed 12345, a temporary data folder.</summary>
    // The calling assembly (a test assembly) is asked for the game it builds on, so these are never inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static HeadlessHost Create() => new(new HostSettings(), Assembly.GetCallingAssembly());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static HeadlessHost Create(HostSettings? settings) => new(settings ?? new HostSettings(), Assembly.GetCallingAssembly());

    /// <summary>A host with any of the settings named, e.g. <c>Create(seed: 7)</c> or <c>Create(frameDelta: 0.02f)</c>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static HeadlessHost Create(float frameDelta = 1f / 60f, int seed = 12345, string? dataFolder = null) =>
        new(new HostSettings { FrameDelta = frameDelta, Seed = seed, DataFolder = dataFolder }, Assembly.GetCallingAssembly());

    /// <summary>
    /// Builds a content scene into the world (default the start scene "scenes/main.json", relative to the
    /// settings' content folder or the repository's content/). Throws ContentException listing every error,
    /// with nothing of the content in the world.
    /// </summary>
    public LoadedContent LoadScene(string scene = ContentLoader.StartScene) =>
        content = ContentLoader.LoadGame(World, ContentFolder, scene);

    /// <summary>The content folder LoadScene reads.</summary>
    public string ContentFolder => Settings.ContentFolder ?? Content.ContentFolder.Locate();

    /// <summary>
    /// Where each frame's input comes from; null (the default) is <see cref="Input"/>. A scripted player plugs in
    /// here, and a recording records whatever it gives.
    /// </summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The state hash of the world as it stands: see <see cref="StateHash"/>; the loaded scene's assets included.</summary>
    public ulong StateHash() => Diagnostics.StateHash.Compute(World, content?.Assets.Values);

    /// <summary>
    /// Starts recording every frame stepped from now into a replay file. Call it before <see cref="LoadScene"/>
    /// with the same scene: the replay keeps the saved files the game is about to read (the data folder's top-level
    /// .json files, unless named) and the content's digest.
    /// </summary>
    public ReplayWriter StartRecording(string path, string scene = ContentLoader.StartScene, params string[] savedFiles)
    {
        if (recorder != null)
        {
            throw new InvalidOperationException("StartRecording: this host is already recording; finish that recording first.");
        }

        var names = savedFiles.Length > 0
            ? savedFiles
            : Directory.EnumerateFiles(DataFolder, "*.json").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();
        var header = new Replay
        {
            Seed = Settings.Seed,
            Scene = scene,
            ContentDigest = Content.ContentDigest.Of(ContentFolder),
            SavedFiles = Replay.ReadSavedFiles(DataFolder, names),
        };
        return recorder = new ReplayWriter(path, header);
    }

    /// <summary>Ends the recording with the state hash the world stands at now.</summary>
    public ulong FinishRecording()
    {
        var hash = StateHash();
        recorder?.Finish(hash);
        recorder = null;
        return hash;
    }

    /// <summary>
    /// A host set up to play a replay back: its seed, a data folder holding the saved files it started from, and its
    /// scene loaded. A replay of other content throws <see cref="ReplayDigestException"/> unless asked to go on.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static HeadlessHost ForReplay(Replay replay, string? contentFolder = null, bool ignoreDigest = false, string name = "replay")
    {
        ArgumentNullException.ThrowIfNull(replay);
        var settings = new HostSettings { Seed = replay.Seed, FrameDelta = replay.Frames.Count > 0 ? replay.Frames[0].Delta : 1f / 60f, ContentFolder = contentFolder };
        var host = new HeadlessHost(settings, Assembly.GetCallingAssembly());
        try
        {
            if (replay.CheckDigest(Content.ContentDigest.Of(host.ContentFolder), ignoreDigest, name) is { } warning)
            {
                host.World.Log.Warning(warning);
            }

            replay.RestoreSavedFiles(host.DataFolder);
            host.LoadScene(replay.Scene);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Steps every frame of the replay (with its own deltas and screens) and returns the final state hash.</summary>
    public ulong Play(Replay replay)
    {
        var player = new ReplayPlayer(replay);
        while (player.StepNext(World))
        {
        }

        return StateHash();
    }

    /// <summary>Allows exceptions of this type (or derived) to be thrown during the test.</summary>
    public HeadlessHost DeclareException<T>()
        where T : Exception
    {
        declared.Add(typeof(T));
        return this;
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            StepOne();
        }
    }

    /// <summary>Steps whole frames until at least this many seconds of real time have passed.</summary>
    public void StepFor(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Settings.FrameDelta - 1e-6);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds (checked before each frame); false if it never did within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            StepOne();
        }

        return condition();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        recorder?.Dispose();
        World.Dispose();
        if (ownsDataFolder)
        {
            try
            {
                Directory.Delete(World.DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        var unexpected = exceptions.Where(e => !declared.Any(t => t.IsInstanceOfType(e))).ToList();
        if (unexpected.Count > 0)
        {
            throw new UnexpectedExceptionsException(unexpected);
        }
    }

    private void StepOne()
    {
        var snapshot = InputSource?.Read(World) ?? Input.Snapshot;
        recorder?.Frame(Settings.FrameDelta, World.Screen, snapshot);
        World.SetInput(snapshot);
        World.Step(Settings.FrameDelta);
        Input.EndFrame();
    }
}

using System.Security.Cryptography;
using R3;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>
/// Hot reload: watches the content folder and, once its files have been quiet for a moment, reloads them on the
/// main thread through <see cref="ContentReloader"/>. A burst of saves reloads once, and files that read the same as
/// before reload nothing. A successful reload publishes <see cref="ContentReloaded"/> on the world's broker (the
/// level manager restarts the level on it); a refused one keeps the old content and lists its errors in
/// <see cref="Errors"/> and in the log until a later save fixes them.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>How long the files must stay quiet, in real seconds, before they are read.</summary>
    public const double DefaultQuietSeconds = 0.25;

    private readonly World world;
    private readonly string folder;
    private readonly TypeRegistry? registry;
    private readonly double quietSeconds;
    private readonly FileSystemWatcher watcher;
    private readonly IDisposable frames;
    private Dictionary<string, string> fingerprint;
    private int pending;
    private long eventsSeen;
    private double lastEventAt;
    private bool waiting;

    /// <summary>Starts watching <paramref name="contentFolder"/>, whose files <paramref name="content"/> was loaded from.</summary>
    public ContentWatcher(World world, string contentFolder, LoadedContent content, TypeRegistry? registry = null, double quietSeconds = DefaultQuietSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        this.world = world;
        folder = Path.GetFullPath(contentFolder);
        this.registry = registry;
        this.quietSeconds = quietSeconds;
        Content = content;
        fingerprint = Fingerprint(ContentSource.FromFolder(folder));

        // The watcher's events arrive on thread-pool threads: they only count, and the frame does the work.
        watcher = new FileSystemWatcher(folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += OnFileEvent;
        watcher.Created += OnFileEvent;
        watcher.Deleted += OnFileEvent;
        watcher.Renamed += OnFileEvent;
        watcher.Error += (_, _) => Noticed();
        watcher.EnableRaisingEvents = true;
        frames = Observable.EveryUpdate(world.FrameProvider).Subscribe(this, static (_, w) => w.Tick());
        world.Log.Info($"Content: watching {folder} for changes");
    }

    /// <summary>The content now in play: the one given at start, or the last one reloaded.</summary>
    public LoadedContent Content { get; private set; }

    /// <summary>The errors of the last refused reload; empty once the content loads clean.</summary>
    public IReadOnlyList<ContentError> Errors { get; private set; } = Array.Empty<ContentError>();

    /// <summary>Reloads that changed the content in play.</summary>
    public int Reloads { get; private set; }

    /// <summary>File events seen so far (any thread may read it): tests wait on it for the system to report a save.</summary>
    public long EventsSeen => Interlocked.Read(ref eventsSeen);

    public void Dispose()
    {
        watcher.EnableRaisingEvents = false;
        watcher.Dispose();
        frames.Dispose();
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e) => Noticed();

    private void Noticed()
    {
        Interlocked.Exchange(ref pending, 1);
        Interlocked.Increment(ref eventsSeen);
    }

    private void Tick()
    {
        var now = world.Clock.RealTime;
        if (Interlocked.Exchange(ref pending, 0) != 0)
        {
            lastEventAt = now;
            waiting = true;
        }

        if (waiting && now - lastEventAt >= quietSeconds)
        {
            waiting = false;
            Reload();
        }
    }

    private void Reload()
    {
        var source = ContentSource.FromFolder(folder);
        var next = Fingerprint(source);
        var changed = next.Keys.Union(fingerprint.Keys, StringComparer.Ordinal)
            .Where(f => next.GetValueOrDefault(f) != fingerprint.GetValueOrDefault(f))
            .Order(StringComparer.Ordinal).ToList();
        if (changed.Count == 0)
        {
            return;
        }

        fingerprint = next;
        var log = world.Log;
        log.Info($"Content: {string.Join(", ", changed)} changed; reloading");
        var (content, errors) = ContentReloader.Apply(Content, source, registry);
        if (errors.Count > 0)
        {
            Errors = errors;
            log.Error($"Content: the new files have {errors.Count} error{(errors.Count == 1 ? "" : "s")}; the running level is kept until they are fixed");
            foreach (var line in ContentErrorReport.Lines(errors))
            {
                log.Error($"Content: {line}");
            }

            return;
        }

        var wereBroken = Errors.Count > 0;
        Errors = Array.Empty<ContentError>();
        Content = content;
        Reloads++;
        if (wereBroken)
        {
            log.Info("Content: the errors are fixed");
        }

        foreach (var file in changed.Where(f => f.StartsWith("assets/", StringComparison.Ordinal) || f.StartsWith("scenes/", StringComparison.Ordinal)))
        {
            log.Warning($"Content: {file} is checked but not applied while the game runs: asset and scene edits take effect at the next start");
        }

        world.Broker.Publish(new ContentReloaded(changed));
    }

    private static Dictionary<string, string> Fingerprint(ContentSource source) =>
        source.Files.ToDictionary(
            f => f.Path,
            f => f.Bytes is { } bytes ? Convert.ToHexString(SHA256.HashData(bytes)) : "unreadable: " + f.ReadError,
            StringComparer.Ordinal);
}

/// <summary>Published on the world's broker after a hot reload has put new templates and levels in play.</summary>
public sealed record ContentReloaded(IReadOnlyList<string> ChangedFiles);

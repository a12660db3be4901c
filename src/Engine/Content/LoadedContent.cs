using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>
/// The outcome of a load: its errors, the assets by id, the templates (and levels) by id, and the scenes it
/// built, still staged outside play. <see cref="Commit"/> moves one scene into the world; <see cref="Discard"/>
/// drops everything.
/// </summary>
public sealed class LoadedContent
{
    private readonly Dictionary<string, Asset> assets;
    private readonly Dictionary<string, SceneObject> templates;
    private readonly Dictionary<string, IReadOnlyList<SceneObject>> scenes;
    private readonly List<SceneObject> staged;
    private readonly LoadSession? session;
    private readonly List<ContentError> buildErrors = new();
    private (SceneObject? Root, LoadSession.TemplateBuild? Build) stepping;

    internal LoadedContent(World world, IReadOnlyList<ContentError> errors, Dictionary<string, Asset> assets, Dictionary<string, SceneObject> templates,
        Dictionary<string, IReadOnlyList<SceneObject>> scenes, List<SceneObject> staged, ContentMap map, LoadSession? session = null)
    {
        World = world;
        Errors = errors;
        this.assets = assets;
        this.templates = templates;
        this.scenes = scenes;
        this.staged = staged;
        Map = map;
        this.session = session;
        foreach (var root in session?.Pending ?? Array.Empty<SceneObject>())
        {
            root.PendingBuild = () => Build(root);
            root.PendingBuildStep = pieces => BuildStep(root, pieces);
        }
    }

    public World World { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    public bool HasErrors => Errors.Count > 0;

    public IReadOnlyDictionary<string, Asset> Assets => assets;

    /// <summary>Template roots by id ("gates/multiply", "levels/level-01"): objects outside the scene, ready to instantiate.</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates => templates;

    /// <summary>The root objects of each loaded scene file, by path ("scenes/main.json").</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<SceneObject>> Scenes => scenes;

    /// <summary>The scene committed into play, if any.</summary>
    public string? CommittedScene { get; private set; }

    public bool IsDiscarded { get; private set; }

    internal ContentMap Map { get; }

    /// <summary>The asset with this id as T; throws KeyNotFoundException or InvalidCastException naming the id.</summary>
    public T Asset<T>(string id)
        where T : Asset
    {
        if (!assets.TryGetValue(id, out var asset))
        {
            throw new KeyNotFoundException($"No asset '@{id}' was loaded.");
        }

        return asset as T ?? throw new InvalidCastException($"The asset '@{id}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>The template's root, built if the load left it for its first use.</summary>
    public SceneObject Template(string id)
    {
        var root = templates.TryGetValue(id, out var found) ? found : throw new KeyNotFoundException($"No template '{id}' was loaded.");
        root.BuildIfPending();
        return root;
    }

    /// <summary>Templates the load left to be built on first use (see <see cref="ContentLoader.LoadGame(World, ContentSource, string, TypeRegistry?, Func{string, bool}?)"/>) and not built yet.</summary>
    public IReadOnlyList<SceneObject> Unbuilt => session?.Pending.Where(root => !root.IsDestroyed).ToList() ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    /// <summary>Errors found building templates on their first use, each logged when found; none means all built clean.</summary>
    public IReadOnlyList<ContentError> BuildErrors => buildErrors;

    /// <summary>
    /// Builds a template the load left for its first use (nothing for any other); returns its errors, which are
    /// logged and kept in <see cref="BuildErrors"/>.
    /// </summary>
    public IReadOnlyList<ContentError> Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.PendingBuild = null;
        if (session == null || root.IsDestroyed)
        {
            return Array.Empty<ContentError>();
        }

        if (ReferenceEquals(stepping.Root, root))
        {
            return FinishStepping();
        }

        // The load's queues are shared: a build in steps of another template is finished first.
        FinishStepping();
        return Report(session.Build(root));
    }

    // One piece of a template built ahead in steps; the errors are reported as a whole build's once it is done.
    private bool BuildStep(SceneObject root, int pieces)
    {
        if (session == null || root.IsDestroyed)
        {
            return true;
        }

        if (!ReferenceEquals(stepping.Root, root))
        {
            FinishStepping();
            if (session.StartBuild(root) is not { } build)
            {
                return true;
            }

            stepping = (root, build);
        }

        if (!stepping.Build!.Advance(pieces))
        {
            return false;
        }

        FinishStepping();
        return true;
    }

    private IReadOnlyList<ContentError> FinishStepping()
    {
        if (stepping is not ({ } root, { } build))
        {
            return Array.Empty<ContentError>();
        }

        build.Advance(int.MaxValue);
        root.PendingBuild = null;
        root.PendingBuildStep = null;
        stepping = (null, null);
        return Report(build.Errors!);
    }

    private IReadOnlyList<ContentError> Report(IReadOnlyList<ContentError> errors)
    {
        if (errors.Count > 0)
        {
            foreach (var line in ContentErrorReport.Lines(errors))
            {
                World.Log.Error($"Content: {line}");
            }

            buildErrors.AddRange(errors);
        }

        return errors;
    }

    /// <summary>
    /// Moves the scene's objects into play (their creation hooks run now, in file order) and drops the other
    /// staged scenes. Throws ContentException, with the world left as it was, when the load had errors.
    /// </summary>
    public IReadOnlyList<SceneObject> Commit(string sceneFile)
    {
        if (HasErrors)
        {
            Discard();
            throw new ContentException(Errors);
        }

        if (IsDiscarded || CommittedScene != null)
        {
            throw new InvalidOperationException("Commit: this content has already been committed or discarded.");
        }

        if (!scenes.TryGetValue(sceneFile, out var roots))
        {
            throw new ArgumentException($"Commit: the scene '{sceneFile}' was not loaded.", nameof(sceneFile));
        }

        foreach (var (file, other) in scenes)
        {
            if (file != sceneFile)
            {
                foreach (var root in other)
                {
                    World.DiscardTemplate(root);
                }
            }
        }

        CommittedScene = sceneFile;
        World.AdoptIntoScene(roots);
        return roots;
    }

    /// <summary>
    /// After a reload: this content takes the place of <paramref name="live"/>. Its assets that stand for running
    /// ones are replaced by them, its staged scenes are dropped for the one in play.
    /// </summary>
    internal void BecomeLive(LoadedContent live, IReadOnlyDictionary<Asset, Asset> replaced)
    {
        foreach (var (fresh, running) in replaced)
        {
            var id = Map.AssetIds[fresh];
            assets[id] = running;
            Map.AssetIds.Remove(fresh);
            Map.AssetIds[running] = id;
            Map.AssetFiles[running] = Map.AssetFiles[fresh];
            Map.AssetFiles.Remove(fresh);
        }

        foreach (var roots in scenes.Values)
        {
            foreach (var root in roots)
            {
                if (!root.InScene && !root.IsDestroyed)
                {
                    World.DiscardTemplate(root);
                }
            }
        }

        scenes.Clear();
        if (live.CommittedScene is { } scene && live.scenes.TryGetValue(scene, out var playing))
        {
            scenes[scene] = playing;
            foreach (var root in playing)
            {
                if (live.Map.DocumentScopes.TryGetValue(root, out var scope))
                {
                    Map.DocumentScopes[root] = scope;
                }
            }
        }

        CommittedScene = live.CommittedScene;
        live.IsDiscarded = true;
    }

    /// <summary>Drops every staged object of this load: templates, levels and scenes not yet in play.</summary>
    public void Discard()
    {
        if (IsDiscarded)
        {
            return;
        }

        IsDiscarded = true;
        foreach (var root in staged)
        {
            if (!root.InScene && !root.IsDestroyed)
            {
                World.DiscardTemplate(root);
            }
        }
    }
}

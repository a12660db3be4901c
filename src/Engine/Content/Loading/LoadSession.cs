/*
 * Turns content files into staged assets, templates and scenes, gathering content errors in a
 * list. Run sorts the files by folder, parses them, creates assets, builds trees and only then
 * runs the queued field jobs and validate hooks. Templates picked by buildOnUse get a bare root in
 * pending instead, which Build or StartBuild later fills through a TemplateBuild. Those builds
 * reuse the queues and the error slot of the shared LoadContext, so Run must come first and two
 * builds must not overlap.
 */
using System.Text;
using System.Text.Json;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>
/// One load, built into a staging area of templates: every file is checked and parsed, assets are created,
/// template and scene trees are built (instances expanded from their template's document), then every field is
/// set, then every validate hook runs. Nothing enters the scene here: <see cref="LoadedContent.Commit"/> does that
/// when no file had an error.
/// </summary>
internal sealed class LoadSession : LoadPart
{
    private static readonly string[] AssetFileKeys = { "assets" };
    private static readonly string[] AssetKeys = { "id", "type", "fields" };

    private readonly ValueReader values;
    private readonly TreeBuilder trees;
    /// <summary>
    /// Roots that stand in for unbuilt templates, with the document that will fill each. Keys are
    /// compared by identity, and an entry leaves when its build starts, not when it ends.
    /// </summary>
    private readonly Dictionary<SceneObject, ParsedDocument> pending = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The build that now owns the shared queues and error list; it sets this back to null itself
    /// when it finishes.
    /// </summary>
    private TemplateBuild? underWay;
    /// <summary>
    /// Kept after Run because later builds need the files' bytes to sort their errors.
    /// </summary>
    private ContentSource? source;

    public LoadSession(World world, TypeRegistry registry, ContentLimits limits)
        : base(new LoadContext(world, registry, limits))
    {
        // The readers and the tree builder get the same Context, so what one registers or queues
        // the others see.
        values = new ValueReader(Context, new ReferenceReader(Context));
        trees = new TreeBuilder(Context, values);
    }

    /// <summary>
    /// Loads the source; templates <paramref name="buildOnUse"/> picks stand as their bare roots until
    /// <see cref="LoadedContent.Build"/> (or the first copy) builds them, so a load needs only what it starts with.
    /// </summary>
    public LoadedContent Run(ContentSource source, IReadOnlyCollection<string>? sceneFiles, Func<string, bool>? buildOnUse = null)
    {
        this.source = source;
        // A clash of type names belongs to no content file, so it is listed under the made-up file
        // name (types).
        foreach (var clash in Registry.Clashes)
        {
            Errors.Add("(types)", "$", clash);
        }

        var assetDocs = new List<ParsedDocument>();
        var sceneDocs = new List<ParsedDocument>();
        foreach (var file in source.Files)
        {
            var kind = KindOf(file.Path, out var id);
            // A null sceneFiles loads every scene, an empty one none. The test comes before Parse,
            // so a scene left out adds no errors; assets and templates are loaded whatever the
            // list holds.
            if (kind == DocumentKind.Scene && sceneFiles != null && !sceneFiles.Contains(file.Path))
            {
                continue;
            }

            if (Parse(source, file) is not { } doc)
            {
                // Parse has recorded the error. Keeping the id or file here lets later references
                // name this file as the cause.
                if (kind == DocumentKind.Template)
                {
                    BrokenTemplates.TryAdd(id, file.Path);
                }
                else if (kind == DocumentKind.Assets)
                {
                    BrokenAssetFiles.Add(file.Path);
                }

                continue;
            }

            switch (kind)
            {
                case DocumentKind.Assets:
                    assetDocs.Add(doc);
                    break;
                case DocumentKind.Scene:
                    sceneDocs.Add(doc);
                    break;
                default:
                    // The first file to claim an id keeps it. Ids can meet across folders:
                    // templates/levels/a.json and levels/a.json both come out as levels/a.
                    if (!TemplateDocs.TryAdd(id, doc))
                    {
                        Errors.Add(file.Path, "$", $"the template id '{id}' is also {TemplateDocs[id].File}");
                    }

                    break;
            }
        }

        // A requested name that is absent or not a scene matched nothing in the loop above, so
        // without this pass it would be dropped silently.
        foreach (var scene in sceneFiles ?? Array.Empty<string>())
        {
            if (!source.Contains(scene))
            {
                Errors.Add(scene, "$", "no such scene file");
            }
            else if (KindOf(scene, out _) != DocumentKind.Scene)
            {
                Errors.Add(scene, "$", $"is not a scene but {FileKind(scene)}: a scene is a file of scenes/, such as {ContentLoader.StartScene}");
            }
        }

        foreach (var doc in assetDocs)
        {
            CreateAssets(doc);
        }

        // Sorting by id makes the build order, and so the order of the queues, independent of the
        // order in which the source lists its files.
        foreach (var doc in TemplateDocs.Values.OrderBy(d => d.Id, StringComparer.Ordinal))
        {
            if (buildOnUse != null && buildOnUse(doc.Id))
            {
                pending[trees.Placeholder(doc)] = doc;
            }
            else
            {
                trees.BuildTemplate(doc);
            }
        }

        foreach (var doc in sceneDocs)
        {
            trees.BuildScene(doc);
        }

        // Assets, templates and scenes are all registered by now, so a job can resolve a reference
        // to something declared later. A job must not add to this list: the enumerator of a List
        // throws once the list changes.
        foreach (var job in FieldJobs)
        {
            job();
        }

        RunValidateHooks();
        // A later TemplateBuild counts through these same lists from index 0, so entries left here
        // would run again.
        FieldJobs.Clear();
        Loaded.Clear();
        // The session is handed on only while roots are pending, since nothing else is left for it
        // to build.
        return new LoadedContent(World, Errors.Sorted(path => source.Get(path)?.Bytes), Assets, Templates, Scenes, Created, Map, pending.Count > 0 ? this : null);
    }

    /// <summary>The roots still waiting to be built.</summary>
    internal IReadOnlyCollection<SceneObject> Pending => pending.Keys;

    /// <summary>
    /// Builds a template the load left for its first use into the root that stands for it, as the load would have
    /// built it: its tree, then its fields, then its validate hooks. Its errors, none when it built clean.
    /// </summary>
    internal IReadOnlyList<ContentError> Build(SceneObject root)
    {
        var build = StartBuild(root);
        if (build == null)
        {
            return Array.Empty<ContentError>();
        }

        // A budget of int.MaxValue carries the build through its tree, fields and hooks in one
        // call, which is why Errors is set on the next line.
        build.Advance(int.MaxValue);
        return build.Errors!;
    }

    /// <summary>
    /// The same build in steps (<see cref="TemplateBuild.Advance"/>), so a level can be built ahead a little each
    /// frame. The load's field and hook queues are shared, so one build runs at a time: starting another, or
    /// building one whole, first finishes the build under way. Null when the root is not waiting to be built.
    /// </summary>
    internal TemplateBuild? StartBuild(SceneObject root)
    {
        // This must come before the new build, or the two would mix their jobs, hooks and errors
        // in the shared lists. It happens even when the root turns out not to be pending.
        underWay?.Advance(int.MaxValue);
        if (!pending.Remove(root, out var doc))
        {
            return null;
        }

        underWay = new TemplateBuild(this, root, doc);
        return underWay;
    }

    /// <summary>One template's build: its tree an object at a time, then its fields and its validate hooks a few at a time.</summary>
    internal sealed class TemplateBuild
    {
        private readonly LoadSession session;
        private readonly SceneObject root;
        private readonly ParsedDocument doc;
        /// <summary>
        /// Null both before the first step and after the last; treeBuilt tells the two apart.
        /// </summary>
        private IEnumerator<int>? tree;
        private bool treeBuilt;
        /// <summary>
        /// The next index to run in session.FieldJobs. Like hooks, which does the same for
        /// session.Loaded, it survives between calls, so a build resumes where its budget ran out.
        /// </summary>
        private int fields;
        private int hooks;

        public TemplateBuild(LoadSession session, SceneObject root, ParsedDocument doc)
        {
            this.session = session;
            this.root = root;
            this.doc = doc;
        }

        /// <summary>The build's errors once it is done; null before.</summary>
        public IReadOnlyList<ContentError>? Errors { get; private set; }

        /// <summary>Makes up to <paramref name="pieces"/> objects of the tree, then field settings or hooks; true when done.</summary>
        public bool Advance(int pieces)
        {
            // Errors is set only at the end of the build, so it doubles as the done flag.
            if (Errors != null)
            {
                return true;
            }

            if (!treeBuilt)
            {
                if (tree == null)
                {
                    // The parts read their list through Context.Errors, so replacing it sends this
                    // build's errors to a fresh list, apart from those of the load.
                    session.Context.Errors = new ErrorList();
                    tree = session.trees.BuildTemplateInSteps(doc, root).GetEnumerator();
                }

                // A MoveNext that yields costs one piece; the one that finds the end is free. If
                // the tree yields 3 times, Advance(5) finishes it with 2 pieces left for fields,
                // while Advance(3) stops before seeing the end and returns false.
                for (; pieces > 0; pieces--)
                {
                    if (!tree.MoveNext())
                    {
                        treeBuilt = true;
                        tree = null;
                        break;
                    }
                }

                if (!treeBuilt)
                {
                    return false;
                }
            }

            var jobs = session.FieldJobs;
            // Hooks wait until fields reaches jobs.Count, so none runs before the queued fields
            // are done. With the tree built, 4 jobs and 3 hooks, Advance(5) runs 4 jobs and 1 hook
            // and returns false; the next Advance(5) runs the other 2 hooks and finishes.
            for (; pieces > 0 && fields < jobs.Count; fields++, pieces--)
            {
                jobs[fields]();
            }

            var loaded = session.Loaded;
            for (; pieces > 0 && fields == jobs.Count && hooks < loaded.Count; hooks++, pieces--)
            {
                session.RunValidateHook(loaded[hooks]);
            }

            if (fields < jobs.Count || hooks < loaded.Count)
            {
                return false;
            }

            jobs.Clear();
            loaded.Clear();
            Errors = session.Errors.Sorted(path => session.source!.Get(path)?.Bytes);
            if (ReferenceEquals(session.underWay, this))
            {
                session.underWay = null;
            }

            return true;
        }
    }

    /// <summary>
    /// The first folder alone decides the kind, and anything but assets and scenes is a template.
    /// Only templates/ is cut from the id: templates/units/minion.json gives units/minion, but
    /// levels/a.json gives levels/a.
    /// </summary>
    internal static DocumentKind KindOf(string path, out string id)
    {
        var withoutExtension = path.EndsWith(".json", StringComparison.Ordinal) ? path[..^".json".Length] : path;
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var folder = slash < 0 ? "" : path[..slash];
        id = folder == "templates" ? withoutExtension[(slash + 1)..] : withoutExtension;
        return folder switch
        {
            "assets" => DocumentKind.Assets,
            "scenes" => DocumentKind.Scene,
            _ => DocumentKind.Template,
        };
    }

    /// <summary>
    /// The slice keeps its slash. A path without one has an IndexOf of -1, which gives an empty
    /// slice and the last case.
    /// </summary>
    private static string FileKind(string path) => path[..(path.IndexOf('/', StringComparison.Ordinal) + 1)] switch
    {
        "levels/" => "a level",
        "templates/" => "a template",
        "assets/" => "an asset file",
        _ => "a file outside scenes/",
    };

    private ParsedDocument? Parse(ContentSource source, ContentFile file)
    {
        // Takes the source's earlier parse if there is one, else parses now. Errors and the schema
        // path are recorded here because Prepare must not touch the load.
        var parsed = source.ParsedAhead(file, Limits) ?? Prepare(file, Limits);
        if (parsed.Problem is { } problem)
        {
            Errors.Add(file.Path, problem.Path, problem.Message, problem.Line, problem.Column);
            return null;
        }

        if (parsed.Schema != null)
        {
            Map.Schemas[file.Path] = parsed.Schema;
        }

        return parsed.Document;
    }

    /// <summary>Checks one file against the caps and parses it; it touches nothing of a load, so files can be parsed ahead on another thread.</summary>
    internal static FileParse Prepare(ContentFile file, ContentLimits limits)
    {
        if (file.ReadError != null)
        {
            return new FileParse(null, null, new ScanProblem("$", $"the file {file.ReadError}"));
        }

        // A file of exactly the cap passes. The null test also lets the code below rely on Bytes.
        if (file.Bytes == null || file.Length > limits.MaxFileBytes)
        {
            return new FileParse(null, null, new ScanProblem("$", $"the file is {file.Length} bytes, over the cap of {limits.MaxFileBytes}"));
        }

        ReadOnlyMemory<byte> bytes = file.Bytes;
        // The JSON parser does not accept a byte order mark, so its three bytes are sliced off.
        if (bytes.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[3..];
        }

        if (InvalidUtf8At(bytes.Span) is { } at)
        {
            var (line, column) = JsonPositions.At(bytes.Span, at);
            return new FileParse(null, null, new ScanProblem("$", $"the file is not UTF-8 text (byte {at})", line, column));
        }

        if (JsonPreScan.Check(bytes.Span, limits) is { } problem)
        {
            return new FileParse(null, null, problem);
        }

        // The parser's depth is set two above the limit given to the scan, so a file just at that
        // limit is not stopped by the parser, which throws where the scan returns a problem.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = limits.MaxDepth + 2 };
        using var document = JsonDocument.Parse(bytes, options);
        string? schemaPath = null;
        if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(ContentSchema.Key, out var schema) && schema.ValueKind == JsonValueKind.String)
        {
            schemaPath = schema.GetString()!;
        }

        var kind = KindOf(file.Path, out var id);
        // Clone lets the root outlive document, which is disposed as this method returns; an
        // uncloned element would throw when read later.
        return new FileParse(new ParsedDocument(file.Path, kind, id, document.RootElement.Clone()), schemaPath, null);
    }

    /// <summary>
    /// The offset of the first bad sequence, or null when there is none. With replacement off,
    /// ToUtf16 stops there and read holds the bytes before it: 61 62 FF gives 2. One char per byte
    /// is room enough, as UTF-8 never decodes to more UTF-16 units than it has bytes.
    /// </summary>
    private static int? InvalidUtf8At(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        var chars = new char[bytes.Length];
        System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out var read, out _, replaceInvalidSequences: false);
        return read;
    }

    private void CreateAssets(ParsedDocument doc)
    {
        var top = Properties(ContentLocation.Top(doc.File), doc.Root, AssetFileKeys, "an asset file: { \"assets\": [ ... ] }");
        // Properties has already reported a null top, so only the missing key gets an error here.
        if (top == null || !top.TryGetValue("assets", out var list))
        {
            if (top != null)
            {
                Errors.Add(ContentLocation.Top(doc.File), "expected { \"assets\": [ ... ] }");
            }

            return;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            Errors.Add(ContentLocation.Top(doc.File).Key("assets"), $"expected a list of assets, got {JsonText.Got(list)}");
            return;
        }

        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // The index moves on for refused entries too, so error paths match places in the file.
            CreateAsset(doc, entry, ContentLocation.Top(doc.File).Key("assets").Index(i++));
        }
    }

    private void CreateAsset(ParsedDocument doc, JsonElement entry, ContentLocation path)
    {
        var keys = Properties(path, entry, AssetKeys, "an asset entry { \"id\", \"type\", \"fields\" }");
        if (keys == null)
        {
            return;
        }

        string? id = null;
        if (!keys.TryGetValue("id", out var idElement) || idElement.ValueKind != JsonValueKind.String || (id = idElement.GetString()!).Length == 0)
        {
            Errors.Add(path.Key("id"), "expected the asset's id, a non-empty string");
            return;
        }

        // Only created assets are in this table, so an id whose earlier entry was refused can
        // still be taken by a later one.
        if (Assets.TryGetValue(id, out var existing))
        {
            Errors.Add(path.Key("id"), $"the asset id '{id}' is used twice (also in {Map.AssetFiles[existing]})");
            return;
        }

        var typeName = keys.TryGetValue("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : null;
        var type = typeName == null ? null : Registry.Asset(typeName);
        if (type == null)
        {
            // TryAdd keeps the first file that failed for this id, which references to it then
            // blame.
            BrokenAssets.TryAdd(id, doc.File);
            Errors.Add(path.Key("type"), typeName == null ? "expected the asset's type name" : UnknownType(typeName, "asset", Registry.Assets.Keys));
            return;
        }

        if (Construct(type, path) is not Asset asset)
        {
            BrokenAssets.TryAdd(id, doc.File);
            return;
        }

        asset.Name = id;
        // Registered before its fields are read, so assets can refer to each other in any order,
        // and one with a bad field can still be resolved.
        Assets[id] = asset;
        Map.AssetIds[asset] = id;
        Map.AssetFiles[asset] = doc.File;
        Loaded.Add((asset, path));
        if (keys.TryGetValue("fields", out var fields))
        {
            FieldJobs.Add(() => values.SetFields(asset, fields, path.Key("fields"), null));
        }
    }

    private void RunValidateHooks()
    {
        foreach (var loaded in Loaded)
        {
            RunValidateHook(loaded);
        }
    }

    /// <summary>
    /// An exception from a hook becomes an error at the place its target came from, and the
    /// remaining hooks still run. Earlier errors do not stop hooks, so OnValidate can meet an
    /// object whose fields failed to load.
    /// </summary>
    private void RunValidateHook((object Target, ContentLocation At) loaded)
    {
        var (target, path) = loaded;
        try
        {
            switch (target)
            {
                case Asset asset:
                    asset.OnValidate();
                    break;
                case Component component:
                    component.OnValidate();
                    break;
            }
        }
        catch (Exception ex)
        {
            Errors.Add(path, $"the load hook of {target.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}

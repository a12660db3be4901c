/*
 * Run is the entry point: it sorts the source's files by kind, has each step add to the shared
 * fields, and hands the results to LoadedContent. CreateAssets, BuildTemplate and BuildScene
 * create objects and queue work in fieldJobs and loaded, which Run then works through in the order
 * it was queued. Steps do not stop the load on bad content: they add to errors and leave out the
 * faulty part, so one load can report problems from many files. A session serves one Run, since
 * Run does not clear these fields when it starts.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>
/// One load, built into a staging area of templates: every file is checked and parsed, assets are created,
/// template and scene trees are built (instances expanded from their template's document), then every field is
/// set, then every load hook runs. Nothing enters the scene here: <see cref="LoadedContent.Commit"/> does that
/// when no file had an error.
/// </summary>
internal sealed partial class LoadSession
{
    private static readonly string[] AssetFileKeys = { "assets" };
    private static readonly string[] AssetKeys = { "id", "type", "fields" };
    private static readonly string[] SceneKeys = { "objects" };

    private readonly World world;
    private readonly TypeRegistry registry;
    private readonly ContentLimits limits;
    private readonly ErrorList errors = new();
    /// <summary>
    /// Filled from all template files before the first tree is built, so an instance can name a
    /// template whatever the order of the files.
    /// </summary>
    private readonly Dictionary<string, ParsedDocument> templateDocs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids that an asset entry declared but for which no asset could be made, because its type was
    /// unknown or its construction failed. This keeps them apart from ids that no entry declares.
    /// </summary>
    private readonly HashSet<string> brokenAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<SceneObject>> scenes = new(StringComparer.Ordinal);
    /// <summary>
    /// Work put off until all assets and trees exist. Order matters: a later job overwrites what an
    /// earlier one set on the same field.
    /// </summary>
    private readonly List<Action> fieldJobs = new();
    /// <summary>
    /// Assets come before components, because CreateAssets runs before any tree is built; load
    /// hooks run in this order.
    /// </summary>
    private readonly List<(object Target, ContentLocation At)> loaded = new();
    private readonly List<SceneObject> created = new();
    private readonly List<string> expanding = new();
    private readonly ContentMap map = new();
    private int objectCount;
    private bool tooManyObjects;

    public LoadSession(World world, TypeRegistry registry, ContentLimits limits)
    {
        this.world = world;
        this.registry = registry;
        this.limits = limits;
    }

    public LoadedContent Run(ContentSource source, IReadOnlyCollection<string>? sceneFiles)
    {
        // A type name shared by several types is an error of the load even when no content uses
        // that name.
        foreach (var clash in registry.Clashes)
        {
            errors.Add("(types)", "$", clash);
        }

        var assetDocs = new List<ParsedDocument>();
        var sceneDocs = new List<ParsedDocument>();
        foreach (var file in source.Files)
        {
            var kind = KindOf(file.Path, out var id);
            // Null loads all scenes, while a list limits scenes only: assets and templates are
            // still read. Skipping before Parse keeps errors in an unwanted scene out of this
            // load.
            if (kind == DocumentKind.Scene && sceneFiles != null && !sceneFiles.Contains(file.Path))
            {
                continue;
            }

            if (Parse(file, kind, id) is not { } doc)
            {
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
                    // The first document keeps the id. "levels/one.json" and
                    // "templates/levels/one.json" clash this way, since KindOf gives both the id
                    // "levels/one".
                    if (!templateDocs.TryAdd(id, doc))
                    {
                        errors.Add(file.Path, "$", $"the template id '{id}' is also {templateDocs[id].File}");
                    }

                    break;
            }
        }

        foreach (var scene in sceneFiles ?? Array.Empty<string>())
        {
            if (!source.Contains(scene))
            {
                errors.Add(scene, "$", "no such scene file");
            }
        }

        foreach (var doc in assetDocs)
        {
            CreateAssets(doc);
        }

        // Sorting by id makes the order of building, and so of jobs and hooks, independent of the
        // order in which the source lists template files.
        foreach (var doc in templateDocs.Values.OrderBy(d => d.Id, StringComparer.Ordinal))
        {
            BuildTemplate(doc);
        }

        foreach (var doc in sceneDocs)
        {
            BuildScene(doc);
        }

        // By now each asset, template and scene that could be built exists, so a job does not
        // depend on file order. A job must not add to fieldJobs, because changing a list during
        // its foreach throws.
        foreach (var job in fieldJobs)
        {
            job();
        }

        // Hooks come after the last job, so they see fields with the overrides already applied.
        RunLoadHooks();
        return new LoadedContent(world, errors.Sorted(), assets, templates, scenes, created, map);
    }

    /// <summary>
    /// The first folder decides the kind, and anything outside "assets" and "scenes" is a template.
    /// Only the "templates" folder is dropped from the id: "templates/props/lamp.json" gives
    /// "props/lamp", "levels/one.json" gives "levels/one".
    /// </summary>
    private static DocumentKind KindOf(string path, out string id)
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
    /// Returns null once a problem has been reported. The order of the checks matters: size before
    /// any scan of the bytes, valid UTF-8 before the pre-scan, and the pre-scan before
    /// JsonDocument.Parse.
    /// </summary>
    private ParsedDocument? Parse(ContentFile file, DocumentKind kind, string id)
    {
        if (file.ReadError != null)
        {
            errors.Add(file.Path, "$", $"the file {file.ReadError}");
            return null;
        }

        if (file.Bytes == null || file.Length > limits.MaxFileBytes)
        {
            errors.Add(file.Path, "$", $"the file is {file.Length} bytes, over the cap of {limits.MaxFileBytes}");
            return null;
        }

        ReadOnlyMemory<byte> bytes = file.Bytes;
        // A leading byte order mark, three bytes in UTF-8, has to go because JsonDocument.Parse
        // does not accept it in a byte buffer.
        if (bytes.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[3..];
        }

        if (InvalidUtf8At(bytes.Span) is { } at)
        {
            errors.Add(file.Path, "$", $"the file is not UTF-8 text (byte {at})");
            return null;
        }

        if (JsonPreScan.Check(bytes.Span, limits) is { } problem)
        {
            errors.Add(file.Path, problem.Path, problem.Message);
            return null;
        }

        // Parse throws on JSON it cannot accept and nothing here catches that, so
        // JsonPreScan.Check and these options must stay in step. The parser's depth limit lies two
        // above the content limit: 64 becomes 66.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = limits.MaxDepth + 2 };
        using var document = JsonDocument.Parse(bytes, options);
        // Clone detaches the element from the document, which is disposed on return; the trees and
        // the field jobs read it long afterwards.
        return new ParsedDocument(file.Path, kind, id, document.RootElement.Clone());
    }

    private static int? InvalidUtf8At(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        // With replacement off, the conversion stops at the first bad sequence, and the bytes read
        // so far are its offset: 41 FF gives 1. One char per byte is enough room, since UTF-8
        // never decodes to more UTF-16 units than it has bytes.
        var chars = new char[bytes.Length];
        System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out var read, out _, replaceInvalidSequences: false);
        return read;
    }

    private void CreateAssets(ParsedDocument doc)
    {
        var top = Properties(ContentLocation.Top(doc.File), doc.Root, AssetFileKeys, "an asset file: { \"assets\": [ ... ] }");
        if (top == null || !top.TryGetValue("assets", out var list))
        {
            // A null top was already reported by Properties, so only an object without the key
            // needs an error here.
            if (top != null)
            {
                errors.Add(ContentLocation.Top(doc.File), "expected { \"assets\": [ ... ] }");
            }

            return;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            errors.Add(ContentLocation.Top(doc.File).Key("assets"), $"expected a list of assets, got {JsonText.Got(list)}");
            return;
        }

        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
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
        // A missing id, one that is not a string and an empty one share this error. The assignment
        // inside the condition leaves id set for the code below.
        if (!keys.TryGetValue("id", out var idElement) || idElement.ValueKind != JsonValueKind.String || (id = idElement.GetString()!).Length == 0)
        {
            errors.Add(path.Key("id"), "expected the asset's id, a non-empty string");
            return;
        }

        // Asset ids are unique across all asset files, and the first entry stays. The file lookup
        // cannot miss, because assets and map.AssetFiles are filled together below.
        if (assets.TryGetValue(id, out var existing))
        {
            errors.Add(path.Key("id"), $"the asset id '{id}' is used twice (also in {map.AssetFiles[existing]})");
            return;
        }

        var typeName = keys.TryGetValue("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : null;
        var type = typeName == null ? null : registry.Asset(typeName);
        if (type == null)
        {
            brokenAssets.Add(id);
            errors.Add(path.Key("type"), typeName == null ? "expected the asset's type name" : UnknownType(typeName, "asset", registry.Assets.Keys));
            return;
        }

        if (Construct(type, path) is not Asset asset)
        {
            brokenAssets.Add(id);
            return;
        }

        asset.Name = id;
        assets[id] = asset;
        map.AssetIds[asset] = id;
        map.AssetFiles[asset] = doc.File;
        loaded.Add((asset, path));
        if (keys.TryGetValue("fields", out var fields))
        {
            // The null stands where a component passes its scope: an asset file has no local ids.
            fieldJobs.Add(() => SetFields(asset, fields, path.Key("fields"), null));
        }
    }

    private void BuildTemplate(ParsedDocument doc)
    {
        var scope = new LocalScope(doc.File, isScene: false);
        // The template's own id opens the chain, so an instance of itself anywhere below is caught
        // by BuildInstance. It must be removed again before the next template is built.
        expanding.Add(doc.Id);
        var root = BuildNode(doc, doc.Root, ContentLocation.Top(doc.File), null, scope, 0);
        expanding.RemoveAt(expanding.Count - 1);
        if (root == null)
        {
            return;
        }

        // Only a template that was built is recorded, and this is its standalone tree: copies are
        // built anew from the document and are entered in map.Instances instead.
        scope.Root = root;
        templates[doc.Id] = root;
        map.TemplateIds[root] = doc.Id;
        map.TemplateFiles[doc.Id] = doc.File;
        map.DocumentScopes[root] = scope;
    }

    private void BuildScene(ParsedDocument doc)
    {
        var top = Properties(ContentLocation.Top(doc.File), doc.Root, SceneKeys, "a scene: { \"objects\": [ ... ] }");
        if (top == null)
        {
            return;
        }

        if (!top.TryGetValue("objects", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            errors.Add(ContentLocation.Top(doc.File).Key("objects"), "expected the scene's list of root objects");
            return;
        }

        // All roots of the scene share this one scope, so a local id must be unique in the whole
        // file and not just under one root.
        var scope = new LocalScope(doc.File, isScene: true);
        var roots = new List<SceneObject>();
        var i = 0;
        foreach (var node in list.EnumerateArray())
        {
            if (BuildNode(doc, node, ContentLocation.Top(doc.File).Key("objects").Index(i++), null, scope, 0) is { } root)
            {
                roots.Add(root);
                map.DocumentScopes[root] = scope;
            }
        }

        // Recorded even when some roots failed or the list is empty; a scene without a proper
        // "objects" list gets no entry.
        scenes[doc.File] = roots;
    }

    private void RunLoadHooks()
    {
        foreach (var (target, path) in loaded)
        {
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
                errors.Add(path, $"the load hook of {target.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>A new instance through the type's parameterless constructor; a throwing constructor is an error of the file.</summary>
    private object? Construct(Type type, ContentLocation path)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception ex) when (ex is System.Reflection.TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            // An exception thrown by the constructor arrives wrapped in a
            // TargetInvocationException, so the inner one names the real cause. A missing
            // constructor has no inner exception and is reported as it is.
            var inner = ex.InnerException ?? ex;
            errors.Add(path, $"creating a {type.Name} failed: {inner.GetType().Name}: {inner.Message}");
            return null;
        }
    }

    /// <summary>The properties of a JSON object by name; unknown and repeated keys are errors. Null when it is not an object.</summary>
    private Dictionary<string, JsonElement>? Properties(ContentLocation path, JsonElement e, string[]? allowed, string expected)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add(path, $"expected {expected}, got {JsonText.Got(e)}");
            return null;
        }

        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            // A null allowed list accepts any key. Matching is by exact case, so "Name" is unknown
            // where "name" is expected. Unknown keys are reported and left out, and callers still
            // get the rest.
            if (allowed != null && Array.IndexOf(allowed, p.Name) < 0)
            {
                errors.Add(path.Key(p.Name), $"unknown key '{p.Name}' (expected {string.Join(", ", allowed)})");
                continue;
            }

            // The first of two equal keys keeps its value; the second is only reported.
            if (!result.TryAdd(p.Name, p.Value))
            {
                errors.Add(path.Key(p.Name), $"the key '{p.Name}' appears twice");
            }
        }

        return result;
    }

    private string UnknownType(string name, string what, IEnumerable<string> known)
    {
        // Tested first because a clashing name is not unknown, and a spelling hint would mislead.
        if (registry.IsClash(name))
        {
            return $"the type name '{name}' is used by more than one type of this project, so it names none; rename one";
        }

        // The hint covers differences of case only: "pointlight" suggests a registered
        // "PointLight", while a misspelt name gets no hint.
        var close = known.Where(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)).ToList();
        var hint = close.Count > 0 ? $" (did you mean {close[0]}?)" : "";
        return $"unknown {what} type '{JsonText.Cut(name)}'{hint}: content may name only registered {what} types of this project";
    }

    /// <summary>
    /// Returns whether one more object may be built. The count runs over the whole load, so a
    /// template counts once for its own tree and again for each copy. With a cap of 3 the fourth
    /// call reports the error and sets the flag; later calls fail silently, which leaves one error
    /// and not one per node.
    /// </summary>
    private bool CountObject(ContentLocation path)
    {
        if (tooManyObjects)
        {
            return false;
        }

        if (++objectCount > limits.MaxObjects)
        {
            tooManyObjects = true;
            errors.Add(path, $"the content builds more than {limits.MaxObjects} objects (template instances included)");
            return false;
        }

        return true;
    }

    private SceneObject NewObject(string name, SceneObject? parent)
    {
        var obj = parent == null ? world.CreateTemplate(name) : world.CreateTemplate(name, parent);
        // Only objects without a parent are listed, template roots and scene roots alike; the
        // others hang below one of these.
        if (parent == null)
        {
            created.Add(obj);
        }

        return obj;
    }

    private static Quaternion Rotation(Vector3 euler) => Euler.ToQuaternion(euler);
}

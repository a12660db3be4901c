using System.Text.Json;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>What one load has built so far and the errors it found; every part of the load shares it.</summary>
internal sealed class LoadContext(World world, TypeRegistry registry, ContentLimits limits)
{
    public World World { get; } = world;

    public TypeRegistry Registry { get; } = registry;

    public ContentLimits Limits { get; } = limits;

    /// <summary>The errors of the load, then of each template built on first use (a list of its own each).</summary>
    public ErrorList Errors { get; set; } = new();

    public ContentMap Map { get; } = new();

    public Dictionary<string, ParsedDocument> TemplateDocs { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Asset> Assets { get; } = new(StringComparer.Ordinal);

    /// <summary>Asset ids whose entries had errors, with their files: references to them say so instead of "no such asset".</summary>
    public Dictionary<string, string> BrokenAssets { get; } = new(StringComparer.Ordinal);

    /// <summary>Template ids whose files could not be read or parsed, with those files: instances say so instead of "no such template".</summary>
    public Dictionary<string, string> BrokenTemplates { get; } = new(StringComparer.Ordinal);

    /// <summary>Asset files that could not be read or parsed: an asset missing elsewhere may be one of theirs.</summary>
    public List<string> BrokenAssetFiles { get; } = new();

    public Dictionary<string, SceneObject> Templates { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, IReadOnlyList<SceneObject>> Scenes { get; } = new(StringComparer.Ordinal);

    /// <summary>Field settings, run once every tree is built so references can reach any object.</summary>
    public List<Action> FieldJobs { get; } = new();

    /// <summary>Everything built from content, with where, for its validate hook.</summary>
    public List<(object Target, ContentLocation At)> Loaded { get; } = new();

    /// <summary>Roots of every tree built, kept or not, so a failed load can drop them all.</summary>
    public List<SceneObject> Created { get; } = new();

    /// <summary>Template ids being expanded, outermost first: a template that contains itself is caught here.</summary>
    public List<string> Expanding { get; } = new();
}

/// <summary>A part of the load: reaches the shared state and the small JSON helpers every part uses.</summary>
internal abstract class LoadPart(LoadContext context)
{
    protected LoadContext Context { get; } = context;

    protected World World => Context.World;

    protected TypeRegistry Registry => Context.Registry;

    protected ContentLimits Limits => Context.Limits;

    protected ErrorList Errors => Context.Errors;

    protected ContentMap Map => Context.Map;

    protected Dictionary<string, ParsedDocument> TemplateDocs => Context.TemplateDocs;

    protected Dictionary<string, Asset> Assets => Context.Assets;

    protected Dictionary<string, string> BrokenAssets => Context.BrokenAssets;

    protected Dictionary<string, string> BrokenTemplates => Context.BrokenTemplates;

    protected List<string> BrokenAssetFiles => Context.BrokenAssetFiles;

    protected Dictionary<string, SceneObject> Templates => Context.Templates;

    protected Dictionary<string, IReadOnlyList<SceneObject>> Scenes => Context.Scenes;

    protected List<Action> FieldJobs => Context.FieldJobs;

    protected List<(object Target, ContentLocation At)> Loaded => Context.Loaded;

    protected List<SceneObject> Created => Context.Created;

    protected List<string> Expanding => Context.Expanding;

    protected bool Fail(string expected, JsonElement e, ContentLocation path)
    {
        Errors.Add(path, $"expected {expected}, got {JsonText.Got(e)}");
        return false;
    }

    /// <summary>The properties of a JSON object by name; unknown and repeated keys are Errors. Null when it is not an object.</summary>
    protected Dictionary<string, JsonElement>? Properties(ContentLocation path, JsonElement e, string[]? allowed, string expected)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Errors.Add(path, $"expected {expected}, got {JsonText.Got(e)}");
            return null;
        }

        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            // A property's name is a new string at each ask.
            var name = p.Name;
            if (name == ContentSchema.Key && path.IsTop)
            {
                // Named for editors; the game ignores it, and a write keeps it (ContentMap.Schemas).
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Errors.Add(path.Key(name), $"expected the path of the file's schema, a string, got {JsonText.Got(p.Value)}");
                }

                continue;
            }

            if (allowed != null && Array.IndexOf(allowed, name) < 0)
            {
                var hint = NameHint.Closest(name, allowed) is { } close ? $"did you mean {close}? " : "";
                Errors.Add(path.Key(name), $"unknown key '{JsonText.Cut(name)}' ({hint}expected {string.Join(", ", allowed)})");
                continue;
            }

            if (!result.TryAdd(name, p.Value))
            {
                Errors.Add(path.Key(name), $"the key '{name}' appears twice");
            }
        }

        return result;
    }

    protected string? ReadString(ContentLocation path, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString();
        }

        Errors.Add(path, $"expected a string, got {JsonText.Got(e)}");
        return null;
    }

    /// <summary>A new instance through the type's parameterless constructor; a throwing constructor is an error of the file.</summary>
    protected object? Construct(Type type, ContentLocation path)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception ex) when (ex is System.Reflection.TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            var inner = ex.InnerException ?? ex;
            Errors.Add(path, $"creating a {type.Name} failed: {inner.GetType().Name}: {inner.Message}");
            return null;
        }
    }

    /// <summary>" (did you mean X?)" with the nearest template id, or "".</summary>
    protected string TemplateHint(string id) => NameHint.Suffix(id, TemplateDocs.Keys.Concat(BrokenTemplates.Keys));

    /// <summary>Errors of a reference to this asset may follow from its file's errors: the file it was refused in, or a file that did not parse.</summary>
    protected string? AssetFileOf(string id) =>
        BrokenAssets.TryGetValue(id, out var file) ? file : BrokenAssetFiles.Count > 0 ? BrokenAssetFiles[0] : null;

    protected string UnknownType(string name, string what, IEnumerable<string> known)
    {
        if (Registry.IsClash(name))
        {
            return $"the type name '{name}' is used by more than one type of this project, so it names none; rename one";
        }

        var hint = NameHint.Suffix(name, known);
        return $"unknown {what} type '{JsonText.Cut(name)}'{hint}: content may name only registered {what} types of this project";
    }
}

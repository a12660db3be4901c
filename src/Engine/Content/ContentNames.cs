using System.Text.Json;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// The names a content folder defines, for the schemas to offer as values: the template ids, the asset ids with their
/// types, and for each template the component fields its overrides can reach ("#mult.addAmount", and through an
/// instance it holds, "#Bot Finish/finish.health").
/// </summary>
public sealed class ContentNames
{
    private const int MaxNesting = 3;

    private ContentNames(IReadOnlyList<string> templates, IReadOnlyDictionary<string, string> assets, IReadOnlyDictionary<string, IReadOnlyList<(string Key, System.Type Component, string Field)>> overrides)
    {
        Templates = templates;
        Assets = assets;
        Overrides = overrides;
    }

    /// <summary>The ids of content/templates, in order ("gates/add"); levels are not offered as pieces.</summary>
    public IReadOnlyList<string> Templates { get; }

    /// <summary>Asset id to type name.</summary>
    public IReadOnlyDictionary<string, string> Assets { get; }

    /// <summary>For each template of content/templates, the override keys of its components' fields, with the component type and field.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<(string Key, System.Type Component, string Field)>> Overrides { get; }

    /// <summary>The names of the files of a source; files that do not parse are skipped (the loader reports them).</summary>
    public static ContentNames Of(ContentSource source, TypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(registry);
        var documents = new SortedDictionary<string, JsonElement>(StringComparer.Ordinal);
        var assets = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in source.Files)
        {
            if (file.Bytes == null || Parse(file.Bytes) is not { } root)
            {
                continue;
            }

            if (file.Path.StartsWith("assets/", StringComparison.Ordinal))
            {
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("assets", out var list) && list.ValueKind == JsonValueKind.Array)
                {
                    foreach (var entry in list.EnumerateArray())
                    {
                        if (entry.ValueKind == JsonValueKind.Object && Text(entry, "id") is { } id && Text(entry, "type") is { } type)
                        {
                            assets.TryAdd(id, type);
                        }
                    }
                }
            }
            else if (file.Path.StartsWith("templates/", StringComparison.Ordinal) || file.Path.StartsWith("levels/", StringComparison.Ordinal))
            {
                var id = file.Path.StartsWith("templates/", StringComparison.Ordinal) ? file.Path["templates/".Length..^".json".Length] : file.Path[..^".json".Length];
                documents[id] = root;
            }
        }

        var overrides = new SortedDictionary<string, IReadOnlyList<(string, System.Type, string)>>(StringComparer.Ordinal);
        foreach (var (id, root) in documents.Where(d => !d.Key.StartsWith("levels/", StringComparison.Ordinal)))
        {
            var keys = new List<(string, System.Type, string)>();
            new Walker(documents, registry, keys).Document(root, "#", nested: false, 0);
            overrides[id] = keys.DistinctBy(k => k.Item1).OrderBy(k => k.Item1, StringComparer.Ordinal).ToList();
        }

        return new ContentNames(documents.Keys.Where(k => !k.StartsWith("levels/", StringComparison.Ordinal)).ToList(), assets, overrides);
    }

    /// <summary>
    /// Collects override keys: in a document's own scope a component is "#id"; inside an instance it holds, the path
    /// goes by the instance's id or name and the child names below it ("#Bot Finish/HP/hpText").
    /// </summary>
    private sealed class Walker(IReadOnlyDictionary<string, JsonElement> documents, TypeRegistry registry, List<(string, System.Type, string)> keys)
    {
        public void Document(JsonElement root, string prefix, bool nested, int depth)
        {
            if (root.ValueKind != JsonValueKind.Object || depth > MaxNesting)
            {
                return;
            }

            // A document that is an instance (a level of the shared level template) reaches what its template does.
            if (Text(root, "template") is { } template)
            {
                if (documents.TryGetValue(template, out var inner))
                {
                    Document(inner, prefix, nested, depth + 1);
                }

                return;
            }

            Node(root, prefix, "", nested, depth);
        }

        private void Node(JsonElement node, string prefix, string childPath, bool nested, int depth)
        {
            if (node.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            if (Text(node, "template") is { } template)
            {
                if ((Text(node, "id") ?? Text(node, "name")) is { } name && documents.TryGetValue(template, out var inner))
                {
                    Document(inner, $"{prefix}{(nested ? childPath : "")}{name}/", nested: true, depth + 1);
                }

                return;
            }

            if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var component in components.EnumerateArray())
                {
                    if (component.ValueKind == JsonValueKind.Object && Text(component, "id") is { } id && Text(component, "type") is { } typeName
                        && registry.Component(typeName) is { } type)
                    {
                        foreach (var field in SerializedFields.Describe(type))
                        {
                            keys.Add(($"{prefix}{(nested ? childPath : "")}{id}.{field.Name}", type, field.Name));
                        }
                    }
                }
            }

            if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    var name = child.ValueKind == JsonValueKind.Object ? Text(child, "name") : null;
                    Node(child, prefix, $"{childPath}{name ?? $"[{i}]"}/", nested, depth);
                    i++;
                }
            }
        }
    }

    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static JsonElement? Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

namespace Vantrel.Engine.Content;

/// <summary>
/// Writes loaded content back to the format it was read from. Template instances are written as their template
/// and the overrides that make them differ from it, never expanded; fields at their default values are left out.
/// </summary>
public static class ContentWriter
{
    /// <summary>The text of one content file ("templates/gates/multiply.json", "levels/level-01.json", "scenes/main.json", "assets/sides.json").</summary>
    public static string Write(LoadedContent content, string file)
    {
        ArgumentNullException.ThrowIfNull(content);
        var text = WriteDocument(content, file);
        return content.Map.Schemas.TryGetValue(file, out var schema) ? ContentSchema.WithKey(text, schema) : text;
    }

    private static string WriteDocument(LoadedContent content, string file)
    {
        var map = content.Map;
        if (file.StartsWith("assets/", StringComparison.Ordinal))
        {
            return new DocumentWriter(content, null).Assets(content.Assets.Values.Where(a => map.AssetFiles.GetValueOrDefault(a) == file));
        }

        if (content.Scenes.TryGetValue(file, out var roots))
        {
            return roots.Count == 0
                ? JsonPretty.Write(new System.Text.Json.Nodes.JsonObject { ["objects"] = new System.Text.Json.Nodes.JsonArray() })
                : new DocumentWriter(content, map.DocumentScopes[roots[0]]).Scene(roots);
        }

        var id = map.TemplateFiles.FirstOrDefault(t => t.Value == file).Key
            ?? throw new ArgumentException($"Write: '{file}' is not a file of this content.", nameof(file));
        var root = content.Template(id);
        return new DocumentWriter(content, map.DocumentScopes[root]).Template(root);
    }

    /// <summary>Every file the content was loaded from, written back, by path.</summary>
    public static IReadOnlyDictionary<string, string> WriteAll(LoadedContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var files = content.Map.AssetFiles.Values.Concat(content.Map.TemplateFiles.Values).Concat(content.Scenes.Keys).Distinct();
        return files.ToDictionary(f => f, f => Write(content, f), StringComparer.Ordinal);
    }
}

using System.Numerics;
using System.Text.Json.Nodes;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// JSON Schemas of the content files, one per kind of file, derived from the field-kind table and the registered
/// types: the component and asset types by name, their fields with ranges and enum names, references ("@id",
/// "#local", { "template": id }), template instances with their overrides, and designer-event calls. Editors use
/// them for completion and to flag wrong fields as they are typed; the loader stays the judge of what resolves.
/// </summary>
public static class ContentSchema
{
    /// <summary>The folder beside assets/, templates/, levels/ and scenes/ that holds the schemas.</summary>
    public const string Folder = "schema";

    /// <summary>The key by which a content file names its schema; the loader accepts it at the top and ignores it.</summary>
    public const string Key = "$schema";

    public const string Assets = "assets.schema.json";
    public const string Template = "template.schema.json";
    public const string Scene = "scene.schema.json";

    /// <summary>The schema file a content file names ("levels/level-01.json" → "template.schema.json"); null for no content file.</summary>
    public static string? For(string contentFile) => contentFile.Split('/')[0] switch
    {
        "assets" => Assets,
        "templates" or "levels" => Template,
        "scenes" => Scene,
        _ => null,
    };

    /// <summary>What a content file's "$schema" says: the path from the file to its schema ("../../schema/template.schema.json").</summary>
    public static string? Reference(string contentFile) =>
        For(contentFile) is { } schema ? string.Concat(Enumerable.Repeat("../", contentFile.Count(c => c == '/'))) + Folder + "/" + schema : null;

    /// <summary>
    /// The file's text with a "$schema" key naming its schema as the first key of its top object, or null when it
    /// already has one or its text does not open with an object (the loader reports that). Comments stay as they are.
    /// </summary>
    public static string? NameIn(string text, string contentFile) =>
        Reference(contentFile) is { } reference && !text.Contains("\"" + Key + "\"", StringComparison.Ordinal) && OpeningBrace(text) >= 0
            ? WithKey(text, reference)
            : null;

    /// <summary>The text with "$schema": reference as the first key of its top object (which it must open with).</summary>
    internal static string WithKey(string text, string reference)
    {
        var brace = OpeningBrace(text);
        var rest = text[(brace + 1)..];
        var empty = rest.TrimStart().StartsWith('}');
        var key = $"\"{Key}\": {System.Text.Json.JsonSerializer.Serialize(reference)}{(empty ? "" : ",")}";
        var inserted = rest.StartsWith('\n') || rest.StartsWith("\r\n", StringComparison.Ordinal) ? "\n  " + key : " " + key + (empty ? " " : "");
        return text[..(brace + 1)] + inserted + rest;
    }

    // The first '{' after leading white space and comments; -1 when the text opens with anything else.
    private static int OpeningBrace(string text)
    {
        var i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i]) || text[i] == '\uFEFF')
            {
                i++;
            }
            else if (text.AsSpan(i).StartsWith("//"))
            {
                i = text.IndexOf('\n', i) is var end and >= 0 ? end + 1 : text.Length;
            }
            else if (text.AsSpan(i).StartsWith("/*"))
            {
                i = text.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 2 : text.Length;
            }
            else
            {
                return text[i] == '{' ? i : -1;
            }
        }

        return -1;
    }

    /// <summary>
    /// Every schema file's text, by file name. With the content, its template names and asset ids are offered as
    /// values and instances' overrides are typed by their template.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Generate(TypeRegistry registry, ContentLimits? limits = null, ContentSource? content = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        limits ??= ContentLimits.Default;
        var names = content != null ? ContentNames.Of(content, registry) : null;
        return new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [Assets] = JsonPretty.Write(new SchemaBuilder(registry, limits, names).AssetsDocument()),
            [Template] = JsonPretty.Write(new SchemaBuilder(registry, limits, names).TemplateDocument()),
            [Scene] = JsonPretty.Write(new SchemaBuilder(registry, limits, names).SceneDocument()),
        };
    }
}

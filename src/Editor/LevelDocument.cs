using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantrel.Editor;

/// <summary>
/// A level file being edited, as its JSON. Its pieces are the template instances among the level root's children and
/// among the children of the plain group nodes right below it ("Free Units"), each named by its JSON path
/// ("$.children[12]", "$.children[8].children[3]"), the same path content errors name. Edits change the JSON only;
/// what it builds is the loader's business.
/// </summary>
public sealed class LevelDocument
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private JsonObject root;

    private LevelDocument(string file, JsonObject root)
    {
        File = file;
        this.root = root;
    }

    /// <summary>The file, relative to the content folder: "levels/level-07.json".</summary>
    public string File { get; }

    /// <summary>The level's template id: "levels/level-07".</summary>
    public string Id => File.EndsWith(".json", StringComparison.Ordinal) ? File[..^".json".Length] : File;

    /// <summary>The document as JSON text (comments are not kept: the loader skips them).</summary>
    public string Text => root.ToJsonString(WriteOptions);

    /// <summary>The level root's own template when the level is an instance of a shared level template, else null.</summary>
    public string? RootTemplate => (string?)root["template"];

    /// <summary>Reads a level file's text; throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static LevelDocument Parse(string file, string text)
    {
        var node = JsonNode.Parse(text, documentOptions: ReadOptions) as JsonObject
            ?? throw new JsonException($"{file} does not hold a JSON object");
        return new LevelDocument(file, node);
    }

    /// <summary>Puts the document back to an earlier text (undo and redo).</summary>
    public void Restore(string text) => root = (JsonObject)JsonNode.Parse(text, documentOptions: ReadOptions)!;

    /// <summary>Every piece, in file order.</summary>
    public IReadOnlyList<string> Pieces()
    {
        var result = new List<string>();
        if (root["children"] is not JsonArray children)
        {
            return result;
        }

        for (var i = 0; i < children.Count; i++)
        {
            var path = $"$.children[{i}]";
            if (children[i] is not JsonObject child)
            {
                continue;
            }

            if (child.ContainsKey("template"))
            {
                result.Add(path);
            }
            else if (child["children"] is JsonArray group)
            {
                for (var j = 0; j < group.Count; j++)
                {
                    if (group[j] is JsonObject item && item.ContainsKey("template"))
                    {
                        result.Add($"{path}.children[{j}]");
                    }
                }
            }
        }

        return result;
    }

    /// <summary>The child indices a piece path walks from the level root: "$.children[8].children[3]" is 8, 3.</summary>
    public static IReadOnlyList<int> Steps(string piece)
    {
        var steps = new List<int>();
        foreach (var part in piece.Split(".children[", StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "$")
            {
                continue;
            }

            steps.Add(int.Parse(part.TrimEnd(']'), CultureInfo.InvariantCulture));
        }

        return steps;
    }

    /// <summary>The piece whose place holds this JSON path ("$.children[4].overrides['#wall.health']" is in "$.children[4]"), or null.</summary>
    public string? PieceAt(string path)
    {
        string? best = null;
        foreach (var piece in Pieces())
        {
            if ((path == piece || path.StartsWith(piece + ".", StringComparison.Ordinal) || path.StartsWith(piece + "[", StringComparison.Ordinal))
                && (best == null || piece.Length > best.Length))
            {
                best = piece;
            }
        }

        return best;
    }

    public bool Contains(string piece) => Find(piece) != null;

    public string TemplateOf(string piece) => (string?)Node(piece)["template"] ?? "";

    public string NameOf(string piece) => (string?)Node(piece)["name"] ?? TemplateOf(piece);

    public Vector3 PositionOf(string piece) => Vector(Node(piece)["transform"]?["position"], Vector3.Zero);

    /// <summary>The turn about the vertical axis, in degrees.</summary>
    public float TurnOf(string piece) => Vector(Node(piece)["transform"]?["rotation"], Vector3.Zero).Y;

    public void SetPosition(string piece, Vector3 position) => Transform(piece)["position"] = Array(position);

    public void SetTurn(string piece, float degrees)
    {
        var transform = Transform(piece);
        var rotation = Vector(transform["rotation"], Vector3.Zero);
        rotation.Y = Normalized(degrees);
        if (rotation == Vector3.Zero)
        {
            transform.Remove("rotation");
        }
        else
        {
            transform["rotation"] = Array(rotation);
        }
    }

    /// <summary>The value an override key ("#mult.addAmount") gives the piece, or null when the piece keeps its template's.</summary>
    public JsonNode? Override(string piece, string key) => Node(piece)["overrides"]?[key];

    /// <summary>Sets an override; null removes it, so the piece keeps its template's value.</summary>
    public void SetOverride(string piece, string key, JsonNode? value)
    {
        var node = Node(piece);
        if (value == null)
        {
            if (node["overrides"] is JsonObject existing)
            {
                existing.Remove(key);
                if (existing.Count == 0)
                {
                    node.Remove("overrides");
                }
            }

            return;
        }

        if (node["overrides"] is not JsonObject overrides)
        {
            overrides = new JsonObject();
            node["overrides"] = overrides;
        }

        overrides[key] = value;
    }

    /// <summary>Adds an instance of a template among the level root's children; returns its path.</summary>
    public string Add(string templateId, Vector3 position)
    {
        var children = Children();
        var node = new JsonObject
        {
            ["template"] = templateId,
            ["name"] = FreeName(children, DefaultName(templateId)),
            ["transform"] = new JsonObject { ["position"] = Array(position) },
        };
        children.Add(node);
        return $"$.children[{children.Count - 1}]";
    }

    /// <summary>A copy of the piece right after it, moved by <paramref name="offset"/>, under a name of its own; returns its path.</summary>
    public string Duplicate(string piece, Vector3 offset)
    {
        var (list, index) = Find(piece) ?? throw new ArgumentException($"no piece at {piece}", nameof(piece));
        var copy = (JsonObject)list[index]!.DeepClone();

        // A local id names one object of the file: the copy goes without.
        copy.Remove("id");
        copy["name"] = FreeName(list, (string?)copy["name"] ?? DefaultName((string?)copy["template"] ?? "piece"));
        list.Insert(index + 1, copy);
        var path = piece[..piece.LastIndexOf('[')] + $"[{index + 1}]";
        SetPosition(path, PositionOf(piece) + offset);
        return path;
    }

    public void Remove(string piece)
    {
        var (list, index) = Find(piece) ?? throw new ArgumentException($"no piece at {piece}", nameof(piece));
        list.RemoveAt(index);
    }

    /// <summary>Sets the "$schema" key a file names its schema by, first among the keys.</summary>
    public void SetSchema(string schema)
    {
        var rest = root.Where(p => p.Key != "$schema").Select(p => (p.Key, Value: p.Value?.DeepClone())).ToList();
        root.Clear();
        root["$schema"] = schema;
        foreach (var (key, value) in rest)
        {
            root[key] = value;
        }
    }

    /// <summary>The text of a new level: an instance of the shared level template when there is one, else an empty root.</summary>
    public static string NewLevelText(string name, string? levelTemplate, string schema)
    {
        var node = new JsonObject { ["$schema"] = schema };
        if (levelTemplate != null)
        {
            node["template"] = levelTemplate;
        }

        node["name"] = name;
        node["children"] = new JsonArray();
        return node.ToJsonString(WriteOptions);
    }

    private static string DefaultName(string templateId)
    {
        var last = templateId[(templateId.LastIndexOf('/') + 1)..];
        return string.Join(' ', last.Split('-', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    private static string FreeName(JsonArray siblings, string wanted)
    {
        var taken = siblings.OfType<JsonObject>().Select(s => (string?)s["name"]).Where(n => n != null).ToHashSet(StringComparer.Ordinal);
        // "Gate x2 0" is the stem "Gate x2" numbered 0; "Gate x2" is a stem of its own.
        var space = wanted.LastIndexOf(' ');
        var stem = space > 0 && wanted[(space + 1)..].All(char.IsAsciiDigit) ? wanted[..space] : wanted;

        for (var n = 1; ; n++)
        {
            var name = $"{stem} {n}";
            if (!taken.Contains(name))
            {
                return name;
            }
        }
    }

    private JsonArray Children()
    {
        if (root["children"] is not JsonArray children)
        {
            children = new JsonArray();
            root["children"] = children;
        }

        return children;
    }

    private JsonObject Node(string piece)
    {
        var (list, index) = Find(piece) ?? throw new ArgumentException($"no piece at {piece}", nameof(piece));
        return (JsonObject)list[index]!;
    }

    private JsonObject Transform(string piece)
    {
        var node = Node(piece);
        if (node["transform"] is not JsonObject transform)
        {
            transform = new JsonObject();
            node["transform"] = transform;
        }

        return transform;
    }

    private (JsonArray List, int Index)? Find(string piece)
    {
        JsonObject current = root;
        JsonArray? list = null;
        var index = -1;
        var steps = Steps(piece);
        for (var s = 0; s < steps.Count; s++)
        {
            if (current["children"] is not JsonArray children || steps[s] < 0 || steps[s] >= children.Count || children[steps[s]] is not JsonObject next)
            {
                return null;
            }

            list = children;
            index = steps[s];
            current = next;
        }

        return list == null ? null : (list, index);
    }

    private static Vector3 Vector(JsonNode? node, Vector3 fallback)
    {
        if (node is not JsonArray { Count: 3 } a)
        {
            return fallback;
        }

        return ToNumber(a[0]) is { } x && ToNumber(a[1]) is { } y && ToNumber(a[2]) is { } z ? new Vector3((float)x, (float)y, (float)z) : fallback;
    }

    /// <summary>A JSON number as a double, whichever way the node holds it; null when it is not a number.</summary>
    public static double? ToNumber(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
            ? double.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture)
            : null;

    private static JsonArray Array(Vector3 v) => new(Number(v.X), Number(v.Y), Number(v.Z));

    /// <summary>A float as the short decimal a designer would type: 2.5, not 2.5000000596.</summary>
    public static JsonNode Number(float value)
    {
        var rounded = Math.Round((double)value, 3);
        if (rounded == 0)
        {
            rounded = 0;
        }

        return rounded == Math.Floor(rounded) && Math.Abs(rounded) < 1e9 ? JsonValue.Create((long)rounded) : JsonValue.Create(rounded);
    }

    private static float Normalized(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }
}

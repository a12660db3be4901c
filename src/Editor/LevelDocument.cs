using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantrel.Editor;

/// <summary>
/// A level file being edited, as its JSON. Its pieces are the template instances among the level root's children, in
/// the lists its overrides add below objects of the shared level template ("#Bot Units.children") and among the
/// children of plain group nodes in either ("Free Units"), each named by its JSON path ("$.children[12]",
/// "$.overrides['#Bot Units.children'][3]"), the same path content errors name; and the pieces the shared level
/// template places itself (the finishes, the leader), named "#Bot Finish" as overrides name them, which a level moves
/// and tunes through overrides of its root. Edits change the JSON only; what it builds is the loader's business.
/// </summary>
public sealed class LevelDocument
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private JsonObject root;
    private IReadOnlyList<SharedPiece> shared = System.Array.Empty<SharedPiece>();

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

    /// <summary>The pieces the level's shared template places itself, which the level moves and tunes by overrides.</summary>
    public IReadOnlyList<SharedPiece> Shared
    {
        get => shared;
        set => shared = value ?? System.Array.Empty<SharedPiece>();
    }

    /// <summary>True for a piece of the shared level template ("#Bot Finish"), which can be moved and tuned but not removed.</summary>
    public static bool IsShared(string piece) => piece.StartsWith('#');

    /// <summary>Puts the document back to an earlier text (undo and redo).</summary>
    public void Restore(string text) => root = (JsonObject)JsonNode.Parse(text, documentOptions: ReadOptions)!;

    /// <summary>Every piece: the shared template's, then the file's in file order.</summary>
    public IReadOnlyList<string> Pieces()
    {
        var result = shared.Select(p => p.Piece).ToList();
        Collect(root["children"] as JsonArray, "$.children", result);
        if (root["overrides"] is JsonObject overrides)
        {
            foreach (var (key, value) in overrides)
            {
                if (key.StartsWith('#') && key.EndsWith(ChildrenMember, StringComparison.Ordinal) && value is JsonArray list)
                {
                    Collect(list, Key("$.overrides", key), result);
                }
            }
        }

        return result;
    }

    /// <summary>The member of an override key that adds children below an object of the template.</summary>
    public const string ChildrenMember = ".children";

    // The instances of a list, and those among the children of its plain group nodes.
    private static void Collect(JsonArray? list, string path, List<string> result)
    {
        if (list == null) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject item) continue;
            var at = $"{path}[{i}]";
            if (item.ContainsKey("template"))
            {
                result.Add(at);
            }
            else if (item["children"] is JsonArray group)
            {
                for (var j = 0; j < group.Count; j++)
                {
                    if (group[j] is JsonObject member && member.ContainsKey("template"))
                    {
                        result.Add($"{at}.children[{j}]");
                    }
                }
            }
        }
    }

    /// <summary>The steps of a piece's JSON path: keys as strings, list indices as ints ("$.overrides['#a.children'][2]" is overrides, #a.children, 2).</summary>
    public static IReadOnlyList<object> Tokens(string path)
    {
        var tokens = new List<object>();
        var i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[') end++;
                tokens.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path.AsSpan(i).StartsWith("['"))
            {
                var key = new System.Text.StringBuilder();
                var j = i + 2;
                while (j < path.Length && !(path[j] == '\'' && j + 1 < path.Length && path[j + 1] == ']'))
                {
                    if (path[j] == '\\' && j + 1 < path.Length) j++;
                    key.Append(path[j++]);
                }

                tokens.Add(key.ToString());
                i = j + 2;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                tokens.Add(int.Parse(path[(i + 1)..end], CultureInfo.InvariantCulture));
                i = end + 1;
            }
            else
            {
                break;
            }
        }

        return tokens;
    }

    /// <summary>"$.a" or "$['odd key']", as content errors write paths.</summary>
    public static string Key(string path, string key) =>
        key.Length > 0 && !char.IsDigit(key[0]) && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
            ? $"{path}.{key}"
            : $"{path}['{key.Replace("'", "\\'", StringComparison.Ordinal)}']";

    /// <summary>The piece whose place holds this JSON path ("$.children[4].overrides['#wall.health']" is in "$.children[4]"), or null.</summary>
    public string? PieceAt(string path)
    {
        // An override of the level root that names a shared piece: "$.overrides['#Bot Finish/finish.health']".
        foreach (var piece in shared)
        {
            var key = Key("$.overrides", piece.Piece + "/").TrimEnd('\'', ']');
            if (path.StartsWith(key, StringComparison.Ordinal) || path.StartsWith(Key("$.overrides", piece.Piece + ".").TrimEnd('\'', ']'), StringComparison.Ordinal))
            {
                return piece.Piece;
            }
        }

        string? best = null;
        foreach (var piece in Pieces().Where(p => !IsShared(p)))
        {
            if ((path == piece || path.StartsWith(piece + ".", StringComparison.Ordinal) || path.StartsWith(piece + "[", StringComparison.Ordinal))
                && (best == null || piece.Length > best.Length))
            {
                best = piece;
            }
        }

        return best;
    }

    public bool Contains(string piece) => IsShared(piece) ? SharedOf(piece) != null : Find(piece) != null;

    public string TemplateOf(string piece) => IsShared(piece) ? SharedOf(piece)?.Template ?? "" : (string?)Node(piece)["template"] ?? "";

    public string NameOf(string piece) => IsShared(piece) ? SharedOf(piece)?.Name ?? piece : (string?)Node(piece)["name"] ?? TemplateOf(piece);

    public Vector3 PositionOf(string piece) => IsShared(piece)
        ? Vector(RootOverride(piece, "position"), SharedOf(piece)?.Position ?? Vector3.Zero)
        : Vector(Node(piece)["transform"]?["position"], Vector3.Zero);

    /// <summary>The turn about the vertical axis, in degrees.</summary>
    public float TurnOf(string piece) => IsShared(piece)
        ? Vector(RootOverride(piece, "rotation"), SharedOf(piece)?.Rotation ?? Vector3.Zero).Y
        : Vector(Node(piece)["transform"]?["rotation"], Vector3.Zero).Y;

    public void SetPosition(string piece, Vector3 position)
    {
        if (IsShared(piece))
        {
            SetRootOverride($"{piece}.position", position == SharedOf(piece)?.Position ? null : Array(position));
            return;
        }

        Transform(piece)["position"] = Array(position);
    }

    public void SetTurn(string piece, float degrees)
    {
        if (IsShared(piece))
        {
            var turned = SharedOf(piece)?.Rotation ?? Vector3.Zero;
            turned.Y = Normalized(degrees);
            SetRootOverride($"{piece}.rotation", turned == (SharedOf(piece)?.Rotation ?? Vector3.Zero) ? null : Array(turned));
            return;
        }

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
    public JsonNode? Override(string piece, string key) =>
        IsShared(piece) ? root["overrides"]?[SharedKey(piece, key)] : Node(piece)["overrides"]?[key];

    /// <summary>Sets an override; null removes it, so the piece keeps its template's value.</summary>
    public void SetOverride(string piece, string key, JsonNode? value)
    {
        if (IsShared(piece))
        {
            SetRootOverride(SharedKey(piece, key), value);
            return;
        }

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
        if (IsShared(piece)) throw new InvalidOperationException($"{NameOf(piece)} belongs to the shared level template");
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
        if (IsShared(piece)) throw new InvalidOperationException($"{NameOf(piece)} belongs to the shared level template");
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
        if (IsShared(piece)) return null;
        JsonNode? current = root;
        JsonArray? list = null;
        var index = -1;
        foreach (var token in Tokens(piece))
        {
            if (token is string key)
            {
                current = current is JsonObject o ? o[key] : null;
                list = null;
            }
            else if (token is int i && current is JsonArray array && i >= 0 && i < array.Count)
            {
                list = array;
                index = i;
                current = array[i];
            }
            else
            {
                return null;
            }
        }

        return list != null && current is JsonObject ? (list, index) : null;
    }

    private SharedPiece? SharedOf(string piece) => shared.FirstOrDefault(p => p.Piece == piece);

    // "#mult.addAmount" of the shared piece "#Bot Finish" is the root's "#Bot Finish/mult.addAmount".
    private static string SharedKey(string piece, string key) => $"{piece}/{key[1..]}";

    private JsonNode? RootOverride(string piece, string member) => root["overrides"]?[$"{piece}.{member}"];

    private void SetRootOverride(string key, JsonNode? value)
    {
        if (value == null)
        {
            if (root["overrides"] is JsonObject existing)
            {
                existing.Remove(key);
                if (existing.Count == 0) root.Remove("overrides");
            }

            return;
        }

        if (root["overrides"] is not JsonObject overrides)
        {
            overrides = new JsonObject();
            root["overrides"] = overrides;
        }

        overrides[key] = value;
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

/// <summary>
/// A piece the shared level template places itself: how overrides name it ("#Bot Finish", "#playerCrowd"), its name,
/// its template, where the shared template puts it and its place among the template root's children.
/// </summary>
public sealed record SharedPiece(string Piece, string Name, string Template, Vector3 Position, Vector3 Rotation, int Index);

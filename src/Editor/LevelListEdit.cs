/*
 * Edits go in at byte offsets instead of re-serializing the parsed tree, which would drop the
 * comments and layout. Append and Replace both start at Locate, which parses the text to find the
 * asset's index and the level ids listed, then hands that index to Offsets for a second,
 * token-level pass that finds the brackets. The two passes must read with the same comment and
 * comma options and count elements alike, or the offsets would belong to another asset.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantrel.Editor;

/// <summary>
/// Edits the level list inside an asset file's text, touching only the list, so the file's comments and layout stay:
/// the list is the "list" field of the asset entry with the given id, a list of { "template": id } references.
/// </summary>
public static class LevelListEdit
{
    /// <summary>
    /// Only Appended comes with an edited text. NoList also covers text that does not parse and an
    /// asset id that is not found.
    /// </summary>
    public enum Result
    {
        NoList,
        AlreadyThere,
        Appended,
    }

    /// <summary>Appends { "template": levelId } to the end of the list.</summary>
    public static Result Append(string text, string assetId, string levelId, out string? edited)
    {
        edited = null;
        if (Locate(text, assetId) is not { } found)
        {
            return Result.NoList;
        }

        // Ordinal comparison, so ids differing only in case count as different levels.
        if (found.Entries.Contains(levelId, StringComparer.Ordinal))
        {
            return Result.AlreadyThere;
        }

        var entry = $"{{ \"template\": \"{levelId}\" }}";
        var bytes = Encoding.UTF8.GetBytes(text);
        // The insert lands right after the last element, before any trailing comma: "[A,]" becomes
        // "[A,", a new line with B, then ",]". An empty list has no element to follow, so the
        // entry goes just behind the bracket without a comma.
        var (at, insert) = found.LastEnd is { } last
            ? (last, $",\n{Indent(bytes, found.LastStart!.Value)}{entry}")
            : (found.Open + 1, entry);
        edited = Encoding.UTF8.GetString(bytes, 0, (int)at) + insert + Encoding.UTF8.GetString(bytes, (int)at, bytes.Length - (int)at);
        return Result.Appended;
    }

    /// <summary>The text with the list holding only this level (a play-test's content), or null when the file has no list.</summary>
    public static string? Replace(string text, string assetId, string levelId)
    {
        if (Locate(text, assetId) is not { } found)
        {
            return null;
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        // Keeps the text through "[" and from "]" on; whatever stood between, comments included,
        // is dropped.
        return Encoding.UTF8.GetString(bytes, 0, (int)found.Open + 1) + $"{{ \"template\": \"{levelId}\" }}"
            + Encoding.UTF8.GetString(bytes, (int)found.Close, bytes.Length - (int)found.Close);
    }

    /// <summary>
    /// Copies the leading blanks of the line on which the last element starts. With no line break
    /// before it, LastIndexOf gives -1 and the line starts at 0.
    /// </summary>
    private static string Indent(byte[] bytes, long start)
    {
        var lineStart = Array.LastIndexOf(bytes, (byte)'\n', (int)Math.Max(0, start - 1)) + 1;
        var indent = new StringBuilder();
        for (var i = lineStart; i < start && bytes[i] is (byte)' ' or (byte)'\t'; i++)
        {
            indent.Append((char)bytes[i]);
        }

        return indent.ToString();
    }

    /// <summary>
    /// Offsets count UTF-8 bytes, not chars: "é" is one char but two bytes. Open and Close are the
    /// brackets' own positions, LastEnd is just past the last element, and LastStart and LastEnd
    /// are both null when the list is empty.
    /// </summary>
    private sealed record Found(long Open, long Close, long? LastStart, long? LastEnd, IReadOnlyList<string> Entries);

    private static Found? Locate(string text, string assetId)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: options);
        }
        catch (JsonException)
        {
            return null;
        }

        if (root?["assets"] is not JsonArray assets)
        {
            return null;
        }

        // The first asset with a matching id wins.
        var index = -1;
        for (var i = 0; i < assets.Count; i++)
        {
            if (assets[i] is JsonObject a && a["id"] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == assetId)
            {
                index = i;
                break;
            }
        }

        if (index < 0 || assets[index]?["fields"]?["list"] is not JsonArray list)
        {
            return null;
        }

        var entries = list.Select(e => e?["template"] is JsonValue t && t.GetValueKind() == JsonValueKind.String ? t.GetValue<string>() : "").ToList();
        return Offsets(Encoding.UTF8.GetBytes(text), index, entries);
    }

    // One pass of the reader to the list's brackets and its last element, following the path assets[index].fields.list.
    private static Found? Offsets(byte[] bytes, int index, IReadOnlyList<string> entries)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var path = new List<string>();
        var counters = new List<int>();
        string? key = null;
        long open = -1;
        long? lastStart = null;
        long? lastEnd = null;
        // Stays -1 until the list opens. A container's start and end tokens report the same depth,
        // so with the list at depth 4 its elements sit at 5 and anything nested in them deeper.
        var listDepth = -1;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    key = reader.GetString();
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    var step = Step(path, counters, ref key);
                    if (listDepth >= 0 && reader.CurrentDepth == listDepth + 1)
                    {
                        lastStart = reader.TokenStartIndex;
                    }

                    path.Add(step);
                    counters.Add(0);
                    if (reader.TokenType == JsonTokenType.StartArray && string.Join("/", path) == $"/assets/{index}/fields/list")
                    {
                        open = reader.TokenStartIndex;
                        listDepth = reader.CurrentDepth;
                    }

                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    path.RemoveAt(path.Count - 1);
                    counters.RemoveAt(counters.Count - 1);
                    if (listDepth >= 0 && reader.CurrentDepth == listDepth + 1)
                    {
                        lastEnd = reader.BytesConsumed;
                    }
                    else if (listDepth >= 0 && reader.CurrentDepth == listDepth)
                    {
                        return new Found(open, reader.TokenStartIndex, lastStart, lastEnd, entries);
                    }

                    break;
                default:
                    // Called for its side effect: a plain value must use up its key or array
                    // position too, or the next container would get a wrong path.
                    Step(path, counters, ref key);
                    if (listDepth >= 0 && reader.CurrentDepth == listDepth + 1)
                    {
                        lastStart = reader.TokenStartIndex;
                        lastEnd = reader.BytesConsumed;
                    }

                    break;
            }
        }

        return null;
    }

    /// <summary>
    /// The root's step is "", which gives joined paths their leading slash, as in
    /// "/assets/2/fields/list". A pending key names a property's value; without one the value is an
    /// array element and takes the next count.
    /// </summary>
    private static string Step(List<string> path, List<int> counters, ref string? key)
    {
        if (path.Count == 0)
        {
            return "";
        }

        if (key != null)
        {
            var named = key;
            key = null;
            return named;
        }

        return (counters[^1]++).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

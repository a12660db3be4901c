using System.Text;
using System.Text.Json;

namespace Vantrel.Engine.Content;

/// <summary>
/// Lines and columns of a content file, 1-based and counted in characters: of a byte offset, and of the place a
/// JSON path names (a key's place for a property, an element's for a list item).
/// </summary>
internal sealed class JsonPositions
{
    private readonly byte[] json;
    private readonly Dictionary<string, long> offsets = new(StringComparer.Ordinal);

    private JsonPositions(byte[] json)
    {
        this.json = json;
    }

    /// <summary>The places of every value of a file that parses; a file that does not gives only offsets.</summary>
    public static JsonPositions For(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
        var positions = new JsonPositions(bytes[start..]);
        positions.Index();
        return positions;
    }

    /// <summary>The place of the path, or of the nearest enclosing value the file has (a missing key is reported on its object).</summary>
    public (int Line, int Column) Find(string path)
    {
        var probe = path;
        while (probe.Length > 0)
        {
            if (offsets.TryGetValue(probe, out var offset))
            {
                return At(json, offset);
            }

            probe = Parent(probe);
        }

        return (1, 1);
    }

    /// <summary>The line and column of a byte offset of the file.</summary>
    public static (int Line, int Column) At(ReadOnlySpan<byte> json, long offset)
    {
        var end = (int)Math.Clamp(offset, 0, json.Length);
        var lineStart = json[..end].LastIndexOf((byte)'\n') + 1;
        return (json[..lineStart].Count((byte)'\n') + 1, Characters(json[lineStart..end]) + 1);
    }

    /// <summary>The place the JSON reader reports for a malformed file: its 0-based line and byte in that line.</summary>
    public static (int Line, int Column) AtLineAndByte(ReadOnlySpan<byte> json, long zeroBasedLine, long byteInLine)
    {
        var lineStart = 0;
        for (var seen = 0L; seen < zeroBasedLine && lineStart < json.Length; lineStart++)
        {
            if (json[lineStart] == '\n')
            {
                seen++;
            }
        }

        var end = (int)Math.Min(json.Length, lineStart + Math.Max(0, byteInLine));
        return ((int)zeroBasedLine + 1, Characters(json[lineStart..end]) + 1);
    }

    // UTF-8 continuation bytes (10xxxxxx) do not start a character.
    private static int Characters(ReadOnlySpan<byte> bytes)
    {
        var count = 0;
        foreach (var b in bytes)
        {
            if ((b & 0xC0) != 0x80)
            {
                count++;
            }
        }

        return count;
    }

    private static string Parent(string path)
    {
        if (path == "$")
        {
            return "";
        }

        if (path.EndsWith(']'))
        {
            // "$.a[3]" or "$['odd.key']": the bracket that opens the last step.
            var open = path.EndsWith("']", StringComparison.Ordinal) ? path.LastIndexOf("['", StringComparison.Ordinal) : path.LastIndexOf('[');
            return open > 0 ? path[..open] : "$";
        }

        var dot = path.LastIndexOf('.');
        return dot > 0 ? path[..dot] : "$";
    }

    private void Index()
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        var paths = new Stack<(string Path, bool IsArray, int Next)>();
        string? key = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        key = JsonText.Key(paths.Peek().Path, reader.GetString() ?? "");

                        // A key repeated is reported at its second place, and the key is where a designer looks.
                        offsets[key] = reader.TokenStartIndex;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        paths.Pop();
                        break;
                    default:
                        var here = ValuePath(paths, ref key);
                        offsets.TryAdd(here, reader.TokenStartIndex);
                        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                        {
                            paths.Push((here, reader.TokenType == JsonTokenType.StartArray, 0));
                        }

                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // A malformed tail keeps the places read before it.
        }
    }

    private static string ValuePath(Stack<(string Path, bool IsArray, int Next)> paths, ref string? key)
    {
        if (paths.Count == 0)
        {
            return "$";
        }

        var (path, isArray, next) = paths.Peek();
        if (isArray)
        {
            paths.Pop();
            paths.Push((path, true, next + 1));
            return JsonText.Index(path, next);
        }

        var here = key ?? path;
        key = null;
        return here;
    }
}

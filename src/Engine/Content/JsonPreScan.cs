using System.Text.Json;

namespace Vantrel.Engine.Content;

/// <summary>What the pre-scan refused, and where: a JSON path ("$" for the whole file), and its line and column when the scan knows them (else 0).</summary>
internal sealed record ScanProblem(string Path, string Message, int Line = 0, int Column = 0)
{
    public ScanProblem(string path, string message, (int Line, int Column) at)
        : this(path, message, at.Line, at.Column)
    {
    }
}

/// <summary>
/// A streaming pass over a file before it is parsed: refuses malformed JSON, nesting over the depth cap,
/// arrays over the length cap and text that is not valid Unicode (an unpaired surrogate escape such as
/// "\uD800", which no string can hold), so a hostile file never builds a document and nothing later trips on it.
/// </summary>
internal static class JsonPreScan
{
    /// <summary>Null when the file may be parsed, else what is wrong with it.</summary>
    public static ScanProblem? Check(ReadOnlySpan<byte> json, ContentLimits limits)
    {
        var options = new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = limits.MaxDepth + 2,
        };
        var reader = new Utf8JsonReader(json, options);
        var counts = new int[limits.MaxDepth + 2];
        var isArray = new bool[limits.MaxDepth + 2];
        var keys = new string?[limits.MaxDepth + 2];
        var depth = 0;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        if (Count(depth, counts, isArray, limits) is { } tooLong)
                        {
                            return new ScanProblem("$", tooLong, JsonPositions.At(json, reader.TokenStartIndex));
                        }

                        if (depth >= limits.MaxDepth)
                        {
                            return new ScanProblem("$", $"nesting deeper than {limits.MaxDepth} levels", JsonPositions.At(json, reader.TokenStartIndex));
                        }

                        depth++;
                        counts[depth] = 0;
                        isArray[depth] = reader.TokenType == JsonTokenType.StartArray;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        depth--;
                        break;
                    case JsonTokenType.PropertyName:
                        if (!TryText(ref reader, out keys[depth]))
                        {
                            return new ScanProblem(PathOf(depth, counts, isArray, keys, leaf: false), "a key holds an unpaired surrogate escape; text must be valid Unicode", JsonPositions.At(json, reader.TokenStartIndex));
                        }

                        break;
                    default:
                        if (Count(depth, counts, isArray, limits) is { } tooMany)
                        {
                            return new ScanProblem("$", tooMany, JsonPositions.At(json, reader.TokenStartIndex));
                        }

                        if (reader.TokenType == JsonTokenType.String && !TryText(ref reader, out _))
                        {
                            return new ScanProblem(PathOf(depth, counts, isArray, keys, leaf: true), "the string holds an unpaired surrogate escape; text must be valid Unicode", JsonPositions.At(json, reader.TokenStartIndex));
                        }

                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            return new ScanProblem("$", $"invalid JSON: {FirstSentence(ex.Message)}", JsonPositions.AtLineAndByte(json, ex.LineNumber ?? 0, ex.BytePositionInLine ?? 0));
        }

        return null;
    }

    private static string? Count(int depth, int[] counts, bool[] isArray, ContentLimits limits)
    {
        if (depth > 0 && isArray[depth] && ++counts[depth] > limits.MaxListLength)
        {
            return $"a list longer than {limits.MaxListLength} elements";
        }

        return null;
    }

    // Only escaped text can hold a lone surrogate: the bytes themselves were checked as UTF-8 before.
    private static bool TryText(ref Utf8JsonReader reader, out string? text)
    {
        text = null;
        if (!reader.ValueIsEscaped)
        {
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                text = reader.GetString();
            }

            return true;
        }

        try
        {
            text = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    // The JSON path of the container open at this depth, or with leaf, of the value just read in it. Each open
    // container sits in the one below it at that one's current index or key.
    private static string PathOf(int depth, int[] counts, bool[] isArray, string?[] keys, bool leaf)
    {
        var path = "$";
        var last = leaf ? depth : depth - 1;
        for (var d = 1; d <= last; d++)
        {
            path = isArray[d] ? JsonText.Index(path, counts[d] - 1) : JsonText.Key(path, keys[d] ?? "");
        }

        return path;
    }

    // The reader's message ends with its own 0-based "LineNumber: 0 | BytePositionInLine: 20." (and sometimes a
    // "Path:"): the error carries the 1-based place already.
    private static string FirstSentence(string message)
    {
        foreach (var tail in new[] { " Path:", " LineNumber:" })
        {
            var cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
        }

        return message.Trim().TrimEnd('.');
    }
}

using System.Text.Json;

namespace Vantrel.Engine.Content;

/// <summary>
/// A streaming pass over a file before it is parsed: refuses malformed JSON, nesting over the depth cap and
/// arrays over the length cap, so a hostile file never builds a document.
/// </summary>
internal static class JsonPreScan
{
    /// <summary>Null when the file may be parsed, else what is wrong with it.</summary>
    public static string? Check(ReadOnlySpan<byte> json, ContentLimits limits)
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
                            return tooLong;
                        }

                        if (depth >= limits.MaxDepth)
                        {
                            return $"nesting deeper than {limits.MaxDepth} levels (line {LineOf(json, reader.TokenStartIndex)})";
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
                        break;
                    default:
                        if (Count(depth, counts, isArray, limits) is { } tooMany)
                        {
                            return tooMany;
                        }

                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            return $"invalid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}";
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

    private static int LineOf(ReadOnlySpan<byte> json, long offset) => json[..(int)offset].Count((byte)'\n') + 1;

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}

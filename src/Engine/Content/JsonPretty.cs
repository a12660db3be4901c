/*
 * Renders a JsonNode tree as indented text, two spaces a level, ending in a single newline. The
 * public Write creates the StringBuilder and the private overload recurses with it. Each recursive
 * call writes just its value: the caller has already placed the indent or key before it and adds
 * the comma and line break after it.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantrel.Engine.Content;

/// <summary>Indented JSON as a designer would write it: short lists of plain values stay on one line.</summary>
internal static class JsonPretty
{
    // Content is our own text, never embedded in HTML: keep '+', quotes and accents readable.
    private static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonNode? node)
    {
        var text = new StringBuilder();
        Write(text, node, 0);
        text.Append('\n');
        return text.ToString();
    }

    private static void Write(StringBuilder text, JsonNode? node, int indent)
    {
        switch (node)
        {
            case JsonObject obj when obj.Count == 0:
                text.Append("{}");
                break;
            case JsonObject obj:
                text.Append("{\n");
                var i = 0;
                foreach (var (key, value) in obj)
                {
                    // The key is rendered as a JSON string value, so quotes, backslashes and
                    // control characters in it are escaped just as they are in values.
                    text.Append(' ', indent + 2).Append(JsonValue.Create(key).ToJsonString(Plain)).Append(": ");
                    Write(text, value, indent + 2);
                    text.Append(++i < obj.Count ? ",\n" : "\n");
                }

                text.Append(' ', indent).Append('}');
                break;
            case JsonArray array when array.Count == 0:
                text.Append("[]");
                break;
            // The sum counts the rendered elements, with 4 for a null, but not separators,
            // brackets or indent. Three elements of 23 characters sum to 69 and share a line of
            // 75. One nested object or list sends the array to the next case.
            case JsonArray array when array.All(e => e is null or JsonValue) && array.Sum(e => e?.ToJsonString(Plain).Length ?? 4) < 72:
                text.Append('[').AppendJoin(", ", array.Select(e => e?.ToJsonString(Plain) ?? "null")).Append(']');
                break;
            case JsonArray array:
                text.Append("[\n");
                for (var j = 0; j < array.Count; j++)
                {
                    text.Append(' ', indent + 2);
                    Write(text, array[j], indent + 2);
                    text.Append(j + 1 < array.Count ? ",\n" : "\n");
                }

                text.Append(' ', indent).Append(']');
                break;
            default:
                text.Append(node?.ToJsonString(Plain) ?? "null");
                break;
        }
    }
}

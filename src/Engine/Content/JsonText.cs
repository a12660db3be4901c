using System.Text.Json;

namespace Vantrel.Engine.Content;

/// <summary>Small helpers for error messages: JSON paths and short renderings of values.</summary>
internal static class JsonText
{
    public static string Key(string path, string key) =>
        IsPlain(key) ? $"{path}.{key}" : $"{path}['{key.Replace("'", "\\'", StringComparison.Ordinal)}']";

    public static string Index(string path, int index) => $"{path}[{index}]";

    /// <summary>The value as it stands in the file, cut short: "ten" with its quotes, 2.5, an object, a list of 3.</summary>
    public static string Got(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        _ => Cut(e.GetRawText()),
    };

    public static string Cut(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static bool IsPlain(string key)
    {
        if (key.Length == 0 || char.IsDigit(key[0]))
        {
            return false;
        }

        foreach (var ch in key)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_')
            {
                return false;
            }
        }

        return true;
    }
}

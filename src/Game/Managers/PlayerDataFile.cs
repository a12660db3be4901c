using System.Text.Json;
using Vantrel.Data;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Storage;

namespace Vantrel.Managers;

/// <summary>
/// Reads the saved game key by key, so one bad value costs only that value: a file that cannot be read
/// or parsed gives the defaults, a bad key takes its default, and either way the file is kept aside.
/// </summary>
internal static class PlayerDataFile
{
    /// <summary>A save file is a few hundred bytes; anything near this size is not one.</summary>
    public const int MaxBytes = 1024 * 1024;

    private const string Prefix = "DataController| ";

    /// <summary>
    /// Comments and trailing commas are tolerated, so a hand-edited file still loads. The expected
    /// shape nests only three levels (object, list, skin object); nesting beyond 16 throws
    /// JsonException, which Load treats as an unreadable file.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// The record in the file, or the defaults when it is missing or unusable. <paramref name="repaired"/> is
    /// true when something was wrong: the file has then been kept aside and the caller writes the record.
    /// Never throws: whatever is in the file, the session goes on and can save.
    /// </summary>
    public static PlayerData Load(string path, Log log, out bool repaired)
    {
        repaired = false;
        if (!Exists(path))
        {
            return new PlayerData();
        }

        try
        {
            return Read(path, log, ref repaired);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            var problem = ex is UnreadableFileException ? ex.Message : $"could not be read ({ex.Message})";
            log.Error($"{Prefix}{path} {problem}; starting from defaults");
            KeepAside(path, log);
            repaired = true;
            return new PlayerData();
        }
    }

    private static PlayerData Read(string path, Log log, ref bool repaired)
    {
        using var document = Parse(path);
        var problems = new List<string>();
        var root = Keys(document.RootElement, "", problems);
        var data = new PlayerData();
        data.levelIndex = Int(root, "levelIndex", data.levelIndex, problems, nonNegative: true);
        data.coins = Int(root, "coins", data.coins, problems, nonNegative: true);
        data.completedLevelsCount = Int(root, "completedLevelsCount", data.completedLevelsCount, problems, nonNegative: false);
        data.levelProgressIndex = Int(root, "levelProgressIndex", data.levelProgressIndex, problems, nonNegative: false);
        data.soundVolume = Volume(root, "soundVolume", data.soundVolume, problems);
        data.soundMuted = Bool(root, "soundMuted", data.soundMuted, problems);
        data.tapticActive = Bool(root, "tapticActive", data.tapticActive, problems);
        data.unlockedSkins = Skins(root, "unlockedSkins", problems);
        data.selectedSkins = Skins(root, "selectedSkins", problems);
        if (problems.Count > 0)
        {
            foreach (var problem in problems)
            {
                log.Error($"{Prefix}{path}: {problem}");
            }

            KeepAside(path, log);
            repaired = true;
        }

        return data;
    }

    private static JsonDocument Parse(string path)
    {
        var bytes = RegularFile.ReadAllBytes(path, MaxBytes);
        if (bytes.Length == 0)
        {
            throw new InvalidDataException("it is empty");
        }

        var document = JsonDocument.Parse(bytes, ReadOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = Describe(document.RootElement);
            document.Dispose();
            throw new InvalidDataException($"it holds {kind}, not an object");
        }

        return document;
    }

    /// <summary>
    /// The object's keys. A key given twice keeps its last value, as JSON readers commonly do; a key that is
    /// not valid text (a lone surrogate escape) is left out. Both are reported, so the file is kept aside.
    /// </summary>
    private static Dictionary<string, JsonElement> Keys(JsonElement element, string where, List<string> problems)
    {
        var keys = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var repeated = new List<string>();
        foreach (var property in element.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                problems.Add($"{where}a key that is not valid text (a lone surrogate escape) is left out");
                continue;
            }

            if (keys.ContainsKey(name) && !repeated.Contains(name))
            {
                repeated.Add(name);
                problems.Add($"{where}\"{Clip(name)}\" is given more than once; the last one is kept");
            }

            keys[name] = property.Value;
        }

        return keys;
    }

    private static int Int(Dictionary<string, JsonElement> root, string key, int fallback, List<string> problems, bool nonNegative)
    {
        if (!Present(root, key, problems, out var node))
        {
            return fallback;
        }

        if (node.ValueKind != JsonValueKind.Number || !node.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            problems.Add($"\"{key}\" should be a whole number, got {Describe(node)}; it is {fallback}");
            return fallback;
        }

        if (nonNegative && d < 0)
        {
            problems.Add($"\"{key}\" is {d}, which cannot be negative; it is {fallback}");
            return fallback;
        }

        // Whole numbers in the file; a fraction is kept to its whole part rather than lost.
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    private static float Volume(Dictionary<string, JsonElement> root, string key, float fallback, List<string> problems)
    {
        if (!Present(root, key, problems, out var node))
        {
            return fallback;
        }

        if (node.ValueKind != JsonValueKind.Number || !node.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            problems.Add($"\"{key}\" should be a number, got {Describe(node)}; it is {fallback}");
            return fallback;
        }

        if (d is < 0 or > 1)
        {
            problems.Add($"\"{key}\" is {d}, outside 0 to 1; it is {fallback}");
            return fallback;
        }

        return (float)d;
    }

    private static bool Bool(Dictionary<string, JsonElement> root, string key, bool fallback, List<string> problems)
    {
        if (!Present(root, key, problems, out var node))
        {
            return fallback;
        }

        if (node.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return node.GetBoolean();
        }

        problems.Add($"\"{key}\" should be true or false, got {Describe(node)}; it is {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>The good skins of the list; a bad entry is dropped on its own.</summary>
    private static List<SkinData> Skins(Dictionary<string, JsonElement> root, string key, List<string> problems)
    {
        var skins = new List<SkinData>();
        if (!Present(root, key, problems, out var node))
        {
            return skins;
        }

        if (node.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"\"{key}\" should be a list of skins, got {Describe(node)}; it is empty");
            return skins;
        }

        var i = 0;
        foreach (var entry in node.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object
                && Keys(entry, $"\"{key}\"[{i}]: ", problems) is var skin
                && SkinIndex(skin, "skinIndex") is { } s && SkinIndex(skin, "categoryIndex") is { } c)
            {
                skins.Add(new SkinData(s, c));
            }
            else
            {
                problems.Add($"\"{key}\"[{i}] should be an object with whole-number \"skinIndex\" and \"categoryIndex\", got {Describe(entry)}; it is left out");
            }

            i++;
        }

        return skins;
    }

    private static int? SkinIndex(Dictionary<string, JsonElement> skin, string key) =>
        skin.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static bool Present(Dictionary<string, JsonElement> root, string key, List<string> problems, out JsonElement node)
    {
        if (root.TryGetValue(key, out node))
        {
            return true;
        }

        problems.Add($"\"{key}\" is missing; it takes its default");
        return false;
    }

    // The raw text, escapes and all: a lone surrogate cannot be decoded into a string.
    private static string Describe(JsonElement node) => node.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text {Clip(node.GetRawText())}",
        JsonValueKind.Number => $"the number {Clip(node.GetRawText())}",
        _ => node.GetRawText(),
    };

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>Anything at the path: a file, a folder, a FIFO or a dangling link.</summary>
    public static bool Exists(string path)
    {
        try
        {
            // The attributes are those of the link itself, so a dangling link succeeds here
            // although File.Exists would deny it. A missing path throws an IOException and falls
            // through to the two checks below, which return false rather than throw.
            _ = File.GetAttributes(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return File.Exists(path) || Directory.Exists(path);
        }
    }

    private static void KeepAside(string path, Log log)
    {
        var kept = DamagedFiles.KeepAside(path, ".bad", log);
        if (kept != null)
        {
            log.Warning($"{Prefix}The damaged save is kept as {kept}");
        }
    }
}

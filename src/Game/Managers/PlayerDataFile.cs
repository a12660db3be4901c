/*
 * Turns the JSON of the save file into a PlayerData record, judging each key separately. Load
 * checks Exists, has Parse produce the root object, then fills a fresh record through Int, Volume,
 * Bool and Skins, which share Present for the lookup and Describe for the wording. Those readers
 * report trouble by adding to one problems list instead of throwing, so reading goes on with the
 * next key. Once the last key is read, a non-empty list makes Load log the entries, call KeepAside
 * and set repaired.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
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
    /// </summary>
    public static PlayerData Load(string path, Log log, out bool repaired)
    {
        repaired = false;
        // A missing file is the normal first launch: defaults come back with repaired still false,
        // and nothing is logged or kept aside.
        if (!Exists(path))
        {
            return new PlayerData();
        }

        JsonObject root;
        try
        {
            root = Parse(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            // An UnreadableFileException carries a message that already reads as a sentence after
            // the path; other messages are wrapped, giving for example "could not be read (it is
            // empty)".
            var problem = ex is UnreadableFileException ? ex.Message : $"could not be read ({ex.Message})";
            log.Error($"{Prefix}{path} {problem}; starting from defaults");
            KeepAside(path, log);
            repaired = true;
            return new PlayerData();
        }

        // The fresh record supplies the fallbacks: each call passes the field's current value, so
        // the defaults live in PlayerData alone.
        var data = new PlayerData();
        var problems = new List<string>();
        data.levelIndex = Int(root, "levelIndex", data.levelIndex, problems, nonNegative: true);
        data.coins = Int(root, "coins", data.coins, problems, nonNegative: true);
        // Negative values are accepted for this count and for the progress index below, so a
        // stored -1 loads as -1 without being reported.
        data.completedLevelsCount = Int(root, "completedLevelsCount", data.completedLevelsCount, problems, nonNegative: false);
        data.levelProgressIndex = Int(root, "levelProgressIndex", data.levelProgressIndex, problems, nonNegative: false);
        data.soundVolume = Volume(root, "soundVolume", data.soundVolume, problems);
        data.soundMuted = Bool(root, "soundMuted", data.soundMuted, problems);
        data.tapticActive = Bool(root, "tapticActive", data.tapticActive, problems);
        data.unlockedSkins = Skins(root, "unlockedSkins", problems);
        data.selectedSkins = Skins(root, "selectedSkins", problems);
        // The record keeps its good values here. With coins stored as text and a soundVolume of
        // 0.4, coins takes its default, the volume stays 0.4, and the file is still kept aside.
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

    private static JsonObject Parse(string path)
    {
        var bytes = RegularFile.ReadAllBytes(path, MaxBytes);
        // Checked before parsing so that the log says the file is empty rather than quoting a JSON
        // syntax error.
        if (bytes.Length == 0)
        {
            throw new InvalidDataException("it is empty");
        }

        // The JSON literal null parses to a null node without throwing, so it also ends in this
        // InvalidDataException, described as "null".
        var node = JsonNode.Parse(bytes, documentOptions: ReadOptions);
        return node as JsonObject ?? throw new InvalidDataException($"it holds {Describe(node)}, not an object");
    }

    private static int Int(JsonObject root, string key, int fallback, List<string> problems, bool nonNegative)
    {
        if (!Present(root, key, problems, out var node))
        {
            return fallback;
        }

        // The number is read as a double so that fractions and values beyond the int range reach
        // the clamp at the end. The finite check rejects a literal such as 1e999, which overflows
        // to infinity.
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d) || !double.IsFinite(d))
        {
            problems.Add($"\"{key}\" should be a whole number, got {Describe(node)}; it is {fallback}");
            return fallback;
        }

        // This tests the value before truncation, so -0.5 is refused here rather than becoming 0.
        if (nonNegative && d < 0)
        {
            problems.Add($"\"{key}\" is {d}, which cannot be negative; it is {fallback}");
            return fallback;
        }

        // Whole numbers in the file; a fraction is kept to its whole part rather than lost.
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    private static float Volume(JsonObject root, string key, float fallback, List<string> problems)
    {
        if (!Present(root, key, problems, out var node))
        {
            return fallback;
        }

        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d) || !double.IsFinite(d))
        {
            problems.Add($"\"{key}\" should be a number, got {Describe(node)}; it is {fallback}");
            return fallback;
        }

        // Both ends are allowed, so 0 and 1 load as they are. A value such as 1.2 is replaced by
        // the fallback, not clamped to 1.
        if (d is < 0 or > 1)
        {
            problems.Add($"\"{key}\" is {d}, outside 0 to 1; it is {fallback}");
            return fallback;
        }

        return (float)d;
    }

    private static bool Bool(JsonObject root, string key, bool fallback, List<string> problems)
    {
        if (!Present(root, key, problems, out var node))
        {
            return fallback;
        }

        // The "or" joins the two kinds inside the pattern, so v is always set when the branch is
        // entered. The text "true" and the number 1 are both refused.
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetValue<bool>();
        }

        problems.Add($"\"{key}\" should be true or false, got {Describe(node)}; it is {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>The good skins of the list; a bad entry is dropped on its own.</summary>
    private static List<SkinData> Skins(JsonObject root, string key, List<string> problems)
    {
        var skins = new List<SkinData>();
        if (!Present(root, key, problems, out var node))
        {
            return skins;
        }

        if (node is not JsonArray array)
        {
            problems.Add($"\"{key}\" should be a list of skins, got {Describe(node)}; it is empty");
            return skins;
        }

        for (var i = 0; i < array.Count; i++)
        {
            // Both numbers must be readable for the entry to count. Their order matters: the skin
            // index goes first into SkinData, the category second.
            if (array[i] is JsonObject skin && SkinIndex(skin, "skinIndex") is { } s && SkinIndex(skin, "categoryIndex") is { } c)
            {
                skins.Add(new SkinData(s, c));
            }
            else
            {
                problems.Add($"\"{key}\"[{i}] should be an object with whole-number \"skinIndex\" and \"categoryIndex\", got {Describe(array[i])}; it is left out");
            }
        }

        return skins;
    }

    /// <summary>
    /// Stricter than Int: 2.5 or 3000000000 gives null instead of being truncated or clamped,
    /// because an altered index would name a different skin. An absent key also gives null;
    /// negative numbers pass.
    /// </summary>
    private static int? SkinIndex(JsonObject skin, string key) =>
        skin[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : null;

    private static bool Present(JsonObject root, string key, List<string> problems, out JsonNode? node)
    {
        // A key stored as null counts as present and yields a null node, which the caller then
        // reports as the wrong type. Only an absent key is reported here, and that alone is enough
        // to mark the file as repaired.
        if (root.TryGetPropertyValue(key, out node))
        {
            return true;
        }

        problems.Add($"\"{key}\" is missing; it takes its default");
        return false;
    }

    /// <summary>
    /// Text goes through ToJsonString, which keeps the quotes and escapes line breaks, so a stored
    /// value cannot split a log entry.
    /// </summary>
    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => $"the text {v.ToJsonString()}",
            JsonValueKind.Number => $"the number {v.ToJsonString()}",
            _ => v.ToJsonString(),
        },
        _ => node.ToJsonString(),
    };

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

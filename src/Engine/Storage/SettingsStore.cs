using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Engine.Storage;

/// <summary>
/// Integer, float and string settings by key, kept in one JSON file in the data folder. Changes are
/// held in memory until <see cref="Save"/>. A file that cannot be used, for whatever reason, is kept
/// aside as <c>settings.json.bad</c> (numbered, never replacing an earlier one) and the store starts
/// from defaults; when it cannot be kept aside it is never written over.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Settings are a handful of keys; anything larger is not a settings file.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    // Each value is an int, a double (always finite) or a string.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Log log;
    private bool mustNotWrite;

    public SettingsStore(string folder, Log? log = null)
    {
        path = System.IO.Path.Combine(folder, FileName);
        this.log = log ?? new Log();
        if (File.Exists(path) || Directory.Exists(path))
        {
            Load();
        }
    }

    public string Path => path;

    /// <summary>What was wrong with the file found at start, or null when it was read (or absent).</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where the damaged file was kept, or null.</summary>
    public string? KeptAs { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.GetValueOrDefault(key) switch
    {
        int i => i,
        double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        _ => defaultValue,
    };

    public float GetFloat(string key, float defaultValue = 0f) => values.GetValueOrDefault(key) switch
    {
        int i => i,
        double d => (float)d,
        _ => defaultValue,
    };

    public string GetString(string key, string defaultValue = "") =>
        values.GetValueOrDefault(key) as string ?? defaultValue;

    public void SetInt(string key, int value)
    {
        if (CanStore(key, null))
        {
            values[key] = value;
        }
    }

    /// <summary>Refuses NaN and the infinities: JSON has no way to write them, so they would stop every later save.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Error($"Settings: '{key}' cannot be set to {value.ToString(CultureInfo.InvariantCulture)}: only finite numbers can be saved; it keeps its value.");
            return;
        }

        if (CanStore(key, null))
        {
            // Through the float's shortest text, so 0.1f is kept as 0.1 rather than 0.100000001.
            values[key] = double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (CanStore(key, value))
        {
            values[key] = value;
        }
    }

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>
    /// Writes every setting to the file, atomically. Returns false, with an error logged, when the file
    /// could not be written or when it holds a damaged file that could not be kept aside.
    /// </summary>
    public bool Save()
    {
        if (mustNotWrite)
        {
            log.Error($"Settings: not saved: {path} holds a damaged file that could not be kept aside, and it is not written over.");
            return false;
        }

        try
        {
            AtomicFile.WriteAllBytes(path, Serialize());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings: could not save {path} ({ex.Message}).");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                switch (value)
                {
                    case int i:
                        writer.WriteNumber(key, i);
                        break;
                    case double d:
                        writer.WriteNumber(key, d);
                        break;
                    default:
                        writer.WriteString(key, (string)value);
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    // A key or text with a lone surrogate cannot be written as UTF-8: refuse it here rather than fail every save.
    private bool CanStore(string key, string? text)
    {
        ArgumentNullException.ThrowIfNull(key);
        var bad = !IsWellFormed(key) ? "key" : text != null && !IsWellFormed(text) ? "text" : null;
        if (bad != null)
        {
            log.Error($"Settings: '{key}' cannot be set: its {bad} has an unpaired surrogate and could not be saved.");
        }

        return bad == null;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Load()
    {
        var problem = Read(out var loaded);
        if (problem == null)
        {
            foreach (var (key, value) in loaded)
            {
                values[key] = value;
            }

            return;
        }

        LoadProblem = problem;
        KeptAs = DamagedFiles.KeepAside(path, ".bad", log);
        if (KeptAs != null)
        {
            log.Error($"Settings: {path} {problem}; kept it as {KeptAs} and started from defaults.");
        }
        else
        {
            mustNotWrite = true;
            log.Error($"Settings: {path} {problem}; it could not be kept aside, so it will not be written over; started from defaults.");
        }
    }

    // Null when the whole file was read; otherwise what is wrong with it, as the end of a sentence about the file.
    private string? Read(out Dictionary<string, object> loaded)
    {
        loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (UnreadableFileException ex)
        {
            return ex.Message;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes, ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"holds {Describe(root.ValueKind)} where an object of settings was expected";
            }

            foreach (var property in root.EnumerateObject())
            {
                var key = property.Name;
                var value = property.Value;
                object? read = value.ValueKind switch
                {
                    JsonValueKind.String => value.GetString(),
                    JsonValueKind.Number when value.TryGetInt32(out var i) => i,
                    JsonValueKind.Number when value.TryGetDouble(out var d) && double.IsFinite(d) => d,
                    _ => null,
                };
                if (read == null)
                {
                    return value.ValueKind == JsonValueKind.Number
                        ? $"has '{key}' = {value.GetRawText()}, a number out of range"
                        : $"has '{key}' = {Describe(value.ValueKind)}, where a number or a string was expected";
                }

                if (!loaded.TryAdd(key, read))
                {
                    return $"has the key '{key}' twice";
                }
            }

            return null;
        }
        catch (JsonException ex)
        {
            return $"is not valid JSON ({ex.Message})";
        }
        catch (InvalidOperationException ex)
        {
            // A string with an unpaired surrogate escape cannot be decoded.
            return $"holds text that cannot be decoded ({ex.Message})";
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "an object",
    };
}

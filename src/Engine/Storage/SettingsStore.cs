using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Engine.Storage;

/// <summary>
/// Integer, float and string settings by key, kept in one JSON file in the data folder. Changes are
/// held in memory until <see cref="Save"/>. A damaged file is set aside and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private readonly string path;

    public SettingsStore(string folder, Log? log = null)
    {
        path = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject root)
            {
                foreach (var (key, value) in root)
                {
                    if (value is JsonValue v && (v.GetValueKind() is JsonValueKind.Number or JsonValueKind.String))
                    {
                        values[key] = v.DeepClone();
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            log?.Warning($"Settings: {path} could not be read ({ex.Message}); starting with no settings.");
            DamagedFiles.KeepAside(path, ".bad", log ?? new Log());
        }
    }

    public string Path => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is JsonValue j && j.GetValueKind() == JsonValueKind.Number && j.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is JsonValue j && j.GetValueKind() == JsonValueKind.Number && j.TryGetValue(out double d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is JsonValue j && j.GetValueKind() == JsonValueKind.String ? j.GetValue<string>() : defaultValue;

    public void SetInt(string key, int value) => values[key] = JsonValue.Create(value);

    public void SetFloat(string key, float value) => values[key] = JsonValue.Create(double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => values[key] = JsonValue.Create(value);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>Writes every setting to the file, atomically.</summary>
    public void Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = value.DeepClone();
        }

        AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}

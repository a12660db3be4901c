using System.Text.Json;
using Vantrel.Engine.Storage;

namespace Vantrel.Utility;

/// <summary>Arrays as JSON: an object with the single key "Items" holding the array, in the engine's record format.</summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions compact = new(JsonRecords.Options) { WriteIndented = false };

    /// <summary>Pretty-printed.</summary>
    public static string ToJson<T>(T[] array) => ToJson(array, prettyPrint: true);

    public static string ToJson<T>(T[] array, bool prettyPrint)
    {
        ArgumentNullException.ThrowIfNull(array);
        var wrapper = new Wrapper<T> { Items = array };
        return prettyPrint ? JsonRecords.Serialize(wrapper) : JsonSerializer.Serialize(wrapper, compact);
    }

    /// <summary>The array of an object written by ToJson; empty when it has no "Items". Throws JsonException on malformed text.</summary>
    public static T[] FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonRecords.Deserialize<Wrapper<T>>(json)?.Items ?? [];
    }

    private sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}

/*
 * Saves and loads records through System.Text.Json, with one shared set of options behind the
 * Serialize and Deserialize overloads. A modifier on the type resolver reshapes a type's contract
 * when the serializer builds it: properties go, marked private fields come in, and the result is
 * sorted. Reading and writing use that same contract, so the modifier decides both what is stored
 * and what is accepted back.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vantrel.Engine.Storage;

/// <summary>
/// JSON of plain records: their public fields (and [Serialized] private ones), base class first, each
/// class's in declaration order; properties are left out. Written pretty-printed; reading tolerates
/// comments and trailing commas and ignores unknown keys.
/// </summary>
public static class JsonRecords
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Serialize(object value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Reads a record; throws JsonException with the position on malformed text.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsInDeclarationOrder);
        var options = new JsonSerializerOptions
        {
            WriteIndented = true,
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
            MaxDepth = 64,
        };
        // Freezes the shared options so that no caller can change them for the others; the
        // resolver has to be set before this.
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        // Lists, dictionaries and simple values have no members of their own to rearrange.
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        var depth = 0;
        var chain = new List<Type>();
        for (var t = info.Type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (f.IsPublic || f.GetCustomAttribute<Scene.SerializedAttribute>() != null)
                {
                    // The counter runs on through the chain: a base with a and b and a derived
                    // class with c give 0, 1 and 2. A name declared again lower down keeps the
                    // base's position.
                    order.TryAdd(f.Name, depth++);
                }
            }
        }

        // Goes backwards because RemoveAt shifts the later entries down.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo || !order.ContainsKey(p.Name))
            {
                info.Properties.RemoveAt(i);
            }
        }

        // IncludeFields brings in public fields only, so marked private ones are added here with
        // reflection accessors. A name already present is skipped, as a contract cannot hold it
        // twice.
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsPublic && f.GetCustomAttribute<Scene.SerializedAttribute>() != null && info.Properties.All(p => p.Name != f.Name))
                {
                    var property = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
                    var field = f;
                    property.Get = o => field.GetValue(o);
                    property.Set = (o, v) => field.SetValue(o, v);
                    info.Properties.Add(property);
                }
            }
        }

        // Fields added by hand sit at the end until this sort puts them in their declared place.
        var sorted = info.Properties.OrderBy(p => order.TryGetValue(p.Name, out var o) ? o : int.MaxValue).ToList();
        info.Properties.Clear();
        foreach (var p in sorted)
        {
            info.Properties.Add(p);
        }
    }
}

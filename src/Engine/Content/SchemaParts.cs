/*
 * Builds the small JSON Schema fragments from which a larger schema is assembled, and the text
 * that describes a field to a person. Type and Described are the base steps on which the fragments
 * for numbers, enumerations and colours rest, while Describe joins a field's doc comment with its
 * type, range and folder. The results are new nodes, except that Described changes and returns the
 * object it was given. This matters because a JSON node can have only one parent, so a fragment
 * already placed in one schema cannot be added to another.
 */
using System.Text.Json.Nodes;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// The pieces of JSON Schema that the schema builder puts together and that depend on nothing but their arguments:
/// the keywords for numbers, lists of numbers, colours, enumerations and closed objects, and the descriptions.
/// </summary>
internal static class SchemaParts
{
    /// <summary>What the field means, from its doc comment, then its type and range: "Hit points ... (int, from 1 to 100000)".</summary>
    public static string Describe(SerializedField field)
    {
        // The summary loses its full stop so that the bracket follows the last word directly;
        // without a doc comment the kind stands alone, without brackets.
        var kind = Kind(field);
        return FieldDocs.Summary(field.Info) is { } summary ? $"{summary.TrimEnd('.')} ({kind})" : kind;
    }

    private static string Kind(SerializedField field)
    {
        var text = TypeName(field.Type);
        if (field.Range is { } range)
        {
            text += range.OfLength ? $", within {FieldRules.Text(range.Max)} of the origin" : ", " + range.Describe();
        }

        if (field.ContentFolder is { } folder)
        {
            text += $", a file in content/{folder}/";
        }

        return text;
    }

    private static readonly Dictionary<System.Type, string> Keywords = new()
    {
        [typeof(int)] = "int", [typeof(long)] = "long", [typeof(short)] = "short", [typeof(byte)] = "byte", [typeof(sbyte)] = "sbyte",
        [typeof(uint)] = "uint", [typeof(ulong)] = "ulong", [typeof(ushort)] = "ushort", [typeof(float)] = "float", [typeof(double)] = "double",
        [typeof(decimal)] = "decimal", [typeof(char)] = "char", [typeof(bool)] = "bool", [typeof(string)] = "string",
    };

    /// <summary>
    /// Lists are tested before other generic types, which would otherwise show them in angle
    /// brackets. Element and argument types go through the same method, so a list of lists of int
    /// gives "list of list of int". Reflection ends a generic type's name with a backtick and a
    /// count, hence the cut.
    /// </summary>
    public static string TypeName(System.Type type) =>
        Keywords.TryGetValue(type, out var keyword) ? keyword
        : SerializedFields.ListElement(type) is { } element ? $"list of {TypeName(element)}"
        : type.IsGenericType ? type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">"
        : type.Name;

    /// <summary>
    /// Flags can be combined, so a fixed list of names would reject "A, B"; they become a plain
    /// string with the names in its description. Other enums list their names as the permitted
    /// values.
    /// </summary>
    public static JsonObject Enum(System.Type type) =>
        type.IsDefined(typeof(FlagsAttribute), false)
            ? Described(Type("string"), "one or more of " + string.Join(", ", System.Enum.GetNames(type)) + ", separated by commas")
            : new JsonObject { ["enum"] = Names(System.Enum.GetNames(type)) };

    public static JsonObject Number(System.Type type, NumberRange? range)
    {
        if (type == typeof(char))
        {
            return new JsonObject { ["type"] = "string", ["minLength"] = 1, ["maxLength"] = 1 };
        }

        var integer = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        var schema = Type(integer ? "integer" : "number");
        double? min = null, max = null;
        // The integer types carry their limits as MinValue and MaxValue constants, read here by
        // reflection: a byte gets 0 to 255. Fractional types get no limits of their own.
        if (integer && type.GetField("MinValue") is { } minField && type.GetField("MaxValue") is { } maxField)
        {
            schema["minimum"] = JsonValue.Create(minField.GetValue(null));
            schema["maximum"] = JsonValue.Create(maxField.GetValue(null));
        }

        // A range replaces the limits of the type set above. A range of length says nothing about
        // a single number and is passed over.
        if (range is { OfLength: false } r)
        {
            min = r.Min;
            max = r.Max;
            if (r.MinExclusive)
            {
                schema.Remove("minimum");
                schema["exclusiveMinimum"] = min;
            }
            else
            {
                // Integer bounds are rounded inwards to whole numbers that lie in the range: 0.5
                // to 9.5 becomes 1 to 9.
                schema["minimum"] = integer ? Math.Ceiling(min.Value) : min;
            }

            schema["maximum"] = integer ? Math.Floor(max.Value) : max;
        }

        return schema;
    }

    /// <summary>A list of n numbers; a range holds each of them (a range of the vector's length holds each within it).</summary>
    public static JsonObject Numbers(int n, NumberRange? range)
    {
        var item = Type("number");
        if (range is { } r)
        {
            // No component can be larger than the vector's length, so a length of at most 5 gives
            // each item -5 to 5.
            item["minimum"] = r.OfLength ? -r.Max : r.Min;
            if (r.MinExclusive && !r.OfLength)
            {
                item.Remove("minimum");
                item["exclusiveMinimum"] = r.Min;
            }

            item["maximum"] = r.Max;
        }

        return new JsonObject { ["type"] = "array", ["minItems"] = n, ["maxItems"] = n, ["items"] = item };
    }

    public static JsonObject Colour() => Described(new JsonObject
    {
        ["anyOf"] = new JsonArray(
            new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
            new JsonObject { ["type"] = "array", ["minItems"] = 3, ["maxItems"] = 4, ["items"] = Type("number") }),
    }, "a colour \"#RRGGBBAA\" or [r, g, b, a]");

    /// <summary>
    /// Sorting by ordinal value makes the output independent of the order in which the names arrive
    /// and of the culture.
    /// </summary>
    public static JsonArray Names(IEnumerable<string> names) => new(names.Order(StringComparer.Ordinal).Select(n => (JsonNode?)n).ToArray());

    public static JsonObject Closed(JsonObject properties) => new() { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };

    public static JsonObject Type(JsonNode type, int? minLength = null)
    {
        var schema = new JsonObject { ["type"] = type };
        if (minLength is { } n)
        {
            schema["minLength"] = n;
        }

        return schema;
    }

    public static JsonObject Described(JsonObject schema, string description)
    {
        // A description already present is kept behind the new one, as "outer: inner". It must be
        // removed first, since inserting a key that exists throws.
        if (schema["description"] is { } inner)
        {
            description += ": " + (string?)inner;
            schema.Remove("description");
        }

        schema.Insert(0, "description", description);
        return schema;
    }
}

using System.Numerics;
using System.Text.Json.Nodes;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;
using static Vantrel.Engine.Content.SchemaParts;

namespace Vantrel.Engine.Content;

/// <summary>One schema document: the document's shape on top, and the definitions it needs, built as they are named.</summary>
internal sealed class SchemaBuilder(TypeRegistry registry, ContentLimits limits, ContentNames? names)
{
    private const string Draft = "https://json-schema.org/draft/2020-12/schema";

    // An override key's member, for object members whose value is known whatever the target (unless a component
    // field of that name could take something else).
    private static readonly (string Member, Func<JsonObject> Value)[] ObjectMembers =
    {
        ("name", () => Type("string")),
        ("tag", () => Type("string")),
        ("active", () => Type("boolean")),
        ("enabled", () => Type("boolean")),
        ("position", () => Numbers(3, NumberRange.Position)),
        ("rotation", () => Numbers(3, null)),
        ("scale", () => Numbers(3, NumberRange.Size)),
        ("children", () => Described(new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/child" } }, "nodes added below this object of the template, after its own children")),
    };

    private readonly SortedDictionary<string, JsonNode> defs = new(StringComparer.Ordinal);
    private readonly Dictionary<System.Type, string> recordNames = new();

    public JsonObject AssetsDocument()
    {
        var entry = Closed(new JsonObject
        {
            ["id"] = Described(Type("string", minLength: 1), "the asset's id, named elsewhere as \"@id\""),
            ["type"] = Described(new JsonObject { ["enum"] = Names(registry.Assets.Keys) }, "the asset's type"),
            ["fields"] = Described(Type("object"), "the asset's field values"),
        });
        entry["required"] = new JsonArray("id", "type");
        entry["allOf"] = Cases(registry.Assets, "type", "fields");
        defs["asset"] = entry;
        return Document("Vantrel asset file", "An asset library: { \"assets\": [ { \"id\", \"type\", \"fields\" } ] }.", new JsonObject
        {
            ["assets"] = new JsonObject { ["type"] = "array", ["items"] = Ref("asset") },
        }, "assets");
    }

    public JsonObject TemplateDocument()
    {
        DefineTree();
        var root = Document("Vantrel template or level", "One object tree: a node, or an instance of another template.", null, null);
        root["$ref"] = "#/$defs/root";
        defs["root"] = WithSchemaKey(Child());
        return WithDefs(root);
    }

    public JsonObject SceneDocument()
    {
        DefineTree();
        return Document("Vantrel scene", "A scene: { \"objects\": [ root nodes ] }, built into the world at start.", new JsonObject
        {
            ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("child") },
        }, "objects");
    }

    private JsonObject Document(string title, string description, JsonObject? properties, string? required)
    {
        var root = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = title,
            ["description"] = description + " Written by `dotnet run --project tools/ContentCheck -- schema --out content/schema` from the game's types; do not edit.",

            // The content format allows comments and trailing commas; editors that know these keys allow them too.
            ["allowComments"] = true,
            ["allowTrailingCommas"] = true,
        };
        if (properties == null)
        {
            return root;
        }

        properties.Insert(0, "$schema", SchemaKey());
        root["type"] = "object";
        root["properties"] = properties;
        root["required"] = new JsonArray(required);
        root["additionalProperties"] = false;
        return WithDefs(root);
    }

    private JsonObject WithDefs(JsonObject root)
    {
        var all = new JsonObject();
        foreach (var (name, def) in defs)
        {
            all[name] = def.DeepClone();
        }

        root["$defs"] = all;
        return root;
    }

    private static JsonObject SchemaKey() => Described(Type("string"), "the schema of this file, for editors; the game ignores it");

    private static JsonObject WithSchemaKey(JsonObject closed)
    {
        closed["properties"]!.AsObject().Insert(0, "$schema", SchemaKey());
        return closed;
    }

    private void DefineTree()
    {
        defs["localId"] = Described(new JsonObject { ["type"] = "string", ["pattern"] = "^[^/.\\[][^/.]*$" }, "a local id, named in this file as \"#id\"");
        defs["transform"] = Closed(new JsonObject
        {
            ["position"] = Described(Numbers(3, NumberRange.Position), "[x, y, z], within 100000 of the origin"),
            ["rotation"] = Described(Numbers(3, null), "Euler angles [x, y, z] in degrees"),
            ["scale"] = Described(Numbers(3, NumberRange.Size), "[x, y, z], each above 0 and at most 10000"),
        });
        defs["child"] = Child();
        var component = Closed(new JsonObject
        {
            ["type"] = Described(new JsonObject { ["enum"] = Names(registry.Components.Keys) }, "the component's type"),
            ["id"] = Ref("localId"),
            ["enabled"] = Type("boolean"),
            ["fields"] = Described(Type("object"), "the component's field values"),
        });
        component["required"] = new JsonArray("type");
        component["allOf"] = Cases(registry.Components, "type", "fields");
        defs["component"] = component;
    }

    /// <summary>
    /// A plain node or a template instance, in one schema: an instance has "template" and overrides, a plain node
    /// components. Both take children, described once, so that a checker does not follow two branches into them.
    /// </summary>
    private JsonObject Child()
    {
        var overrides = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "\"#target.field\": value, the target looked up in the template",
            ["propertyNames"] = new JsonObject { ["pattern"] = "^#.+\\.[^.]+$" },
        };
        var patterns = new JsonObject();
        foreach (var (member, value) in ObjectMembers)
        {
            if (!registry.Components.Values.Any(t => SerializedFields.Find(t, member) != null))
            {
                patterns[$"\\.{member}$"] = value();
            }
        }

        overrides["patternProperties"] = patterns;
        var child = Closed(new JsonObject
        {
            ["template"] = Described(TemplateId(), "the template's id: its path under templates/ (\"gates/multiply\") or \"levels/...\""),
            ["id"] = Ref("localId"),
            ["name"] = Type("string"),
            ["tag"] = Type("string"),
            ["active"] = Type("boolean"),
            ["transform"] = Ref("transform"),
            ["overrides"] = overrides,
            ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
            ["children"] = Described(new JsonObject { ["type"] = "array", ["items"] = Ref("child") }, "child nodes; on an instance, added after the template's own children"),
        });
        child["if"] = new JsonObject { ["required"] = new JsonArray("template") };
        child["then"] = new JsonObject { ["properties"] = new JsonObject { ["components"] = false } };
        child["else"] = new JsonObject { ["properties"] = new JsonObject { ["overrides"] = false } };
        if (names != null)
        {
            child["allOf"] = new JsonArray(Ref("overridesByTemplate"));
        }

        return child;
    }

    /// <summary>For each type: when "type" names it, "fields" holds that type's fields.</summary>
    private JsonArray Cases(IReadOnlyDictionary<string, System.Type> types, string typeKey, string fieldsKey)
    {
        var cases = new JsonArray();
        foreach (var (name, type) in types.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            cases.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["properties"] = new JsonObject { [typeKey] = new JsonObject { ["const"] = name } },
                    ["required"] = new JsonArray(typeKey),
                },
                ["then"] = new JsonObject { ["properties"] = new JsonObject { [fieldsKey] = Fields(type) } },
            });
        }

        return cases;
    }

    private JsonObject Fields(System.Type type)
    {
        var properties = new JsonObject();
        foreach (var field in SerializedFields.Describe(type))
        {
            properties[field.Name] = Described(Value(field.Type, field.Range, field.ContentFolder), Describe(field));
        }

        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
    }

    /// <summary>The schema of one value, by the kind the field-kind table gives its type.</summary>
    private JsonObject Value(System.Type type, NumberRange? range, string? folder)
    {
        var schema = FieldKinds.Of(type) switch
        {
            FieldKind.Text when folder != null => new JsonObject
            {
                ["type"] = "string",
                // Relative, inside the folder: no leading '/', drive, backslash, control character, '..', '.' or empty part.
                ["pattern"] = "^$|^(?!/)(?!.:)(?!.*(^|/)\\.{1,2}(/|$))(?!.*//)(?!.*/$)[^\\\\\\u0000-\\u001f]+$",
            },
            FieldKind.Text => Type("string"),
            FieldKind.Bool => Type("boolean"),
            FieldKind.Enum => Enum(type),
            FieldKind.Number => Number(type, range),
            FieldKind.Vector => type == typeof(Quaternion) ? Numbers(3, null) : Numbers(type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3, range),
            FieldKind.Colour => Colour(),
            FieldKind.DesignerEvent => new JsonObject { ["type"] = "array", ["items"] = Ref(Call(ReferenceReader.PassedType(type))) },
            FieldKind.Reference => Reference(type),
            FieldKind.List => new JsonObject
            {
                ["type"] = "array",
                ["maxItems"] = limits.MaxListLength,
                ["items"] = Value(SerializedFields.ListElement(type)!, range, null),
            },
            FieldKind.Record => Ref(Record(type)),
            FieldKind.Unsupported => new JsonObject { ["not"] = new JsonObject() },
        };

        if (type.IsValueType)
        {
            return schema;
        }

        // The loader takes null for any field that can hold it; the value's description stays on top, where editors show it.
        var description = (string?)schema["description"];
        schema.Remove("description");
        var nullable = new JsonObject { ["anyOf"] = new JsonArray(schema, Type("null")) };
        return description == null ? nullable : Described(nullable, description);
    }

    private JsonObject Reference(System.Type type)
    {
        var asset = new JsonObject { ["type"] = "string", ["pattern"] = "^@.+" };
        if (AssetIds(type) is { Count: > 0 } ids)
        {
            // The ids of each asset type are listed once and referred to by every field of that type.
            var name = "assetIds." + type.Name;
            defs.TryAdd(name, new JsonObject { ["examples"] = ids });
            asset["$ref"] = "#/$defs/" + name;
        }

        if (typeof(Asset).IsAssignableFrom(type))
        {
            return Described(asset, $"an asset reference \"@id\" to a {type.Name}");
        }

        var local = new JsonObject { ["type"] = "string", ["pattern"] = "^#.+" };
        var template = Ref("templateReference");
        return type.IsInterface
            ? Described(new JsonObject { ["anyOf"] = new JsonArray(local, asset, template) }, $"a reference to a {type.Name}: \"#local\", \"@id\" or {{ \"template\": id }}")
            : Described(new JsonObject { ["anyOf"] = new JsonArray(local, template) }, $"a reference to a {type.Name}: \"#local\" or {{ \"template\": id }}");
    }

    /// <summary>A template id, with the content's templates offered as values.</summary>
    private JsonObject TemplateId()
    {
        var schema = new JsonObject { ["type"] = "string", ["minLength"] = 1 };
        if (names is { Templates.Count: > 0 })
        {
            schema["examples"] = Names(names.Templates);
        }

        return schema;
    }

    /// <summary>"@id" of every asset of the content whose type fits, offered as values.</summary>
    private JsonArray? AssetIds(System.Type type)
    {
        if (names == null)
        {
            return null;
        }

        var fits = names.Assets.Where(a => registry.Asset(a.Value) is { } t && type.IsAssignableFrom(t)).Select(a => "@" + a.Key).ToList();
        return fits.Count > 0 ? Names(fits) : null;
    }

    /// <summary>
    /// For each template the content holds: when an instance names it, its overrides' component fields are typed and
    /// described, and a key that names no field of it (a misspelt one) is flagged. Keys of object members and keys that
    /// go below a nested object by path are left to the loader.
    /// </summary>
    private JsonObject OverridesByTemplate()
    {
        var cases = new JsonArray();
        var members = string.Join("|", ObjectMembers.Select(m => m.Member).Append("children"));
        foreach (var (template, keys) in names!.Overrides)
        {
            if (keys.Count == 0)
            {
                continue;
            }

            var properties = new JsonObject();
            foreach (var (key, component, fieldName) in keys)
            {
                if (SerializedFields.Find(component, fieldName) is { } field)
                {
                    // One definition per component field, whichever templates and keys reach it.
                    var name = $"field.{component.Name}.{field.Name}";
                    if (!defs.ContainsKey(name))
                    {
                        defs[name] = new JsonObject();
                        defs[name] = Described(Value(field.Type, field.Range, field.ContentFolder), $"{component.Name}.{field.Name}: {Describe(field)}");
                    }

                    properties[key] = Ref(name);
                }
            }

            cases.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["properties"] = new JsonObject { ["template"] = new JsonObject { ["const"] = template } },
                    ["required"] = new JsonArray("template"),
                },
                ["then"] = new JsonObject
                {
                    ["properties"] = new JsonObject
                    {
                        ["overrides"] = new JsonObject
                        {
                            ["properties"] = properties,
                            ["patternProperties"] = new JsonObject { [$"\\.({members})$"] = true, ["/"] = true },
                            ["additionalProperties"] = false,
                        },
                    },
                },
            });
        }

        return new JsonObject { ["allOf"] = cases };
    }

    private JsonObject Ref(string name)
    {
        if (name == "overridesByTemplate" && !defs.ContainsKey(name))
        {
            defs[name] = new JsonObject();
            defs[name] = OverridesByTemplate();
        }

        if (name == "templateReference" && !defs.ContainsKey(name))
        {
            var reference = Closed(new JsonObject
            {
                ["template"] = Described(TemplateId(), "the template's id"),
                ["ref"] = Described(new JsonObject { ["type"] = "string", ["pattern"] = "^#.+" }, "an object or component inside the template"),
            });
            reference["required"] = new JsonArray("template");
            defs[name] = reference;
        }

        return new JsonObject { ["$ref"] = "#/$defs/" + name };
    }

    /// <summary>A designer call: a target, a method content may call on some registered type, and at most one argument.</summary>
    private string Call(System.Type? passed)
    {
        var name = passed == null ? "call" : "callPassing";
        if (defs.ContainsKey(name))
        {
            return name;
        }

        defs[name] = new JsonObject();
        var properties = new JsonObject
        {
            ["target"] = Described(new JsonObject { ["type"] = "string", ["pattern"] = "^[@#].+" }, "\"#local\" or \"@id\""),
            ["method"] = Described(new JsonObject { ["enum"] = Names(MethodNames()) }, "a public method or settable property of the target's type"),
            ["arg"] = Described(Type(new JsonArray("boolean", "number", "string")), "the stored argument: true or false, a number or a string"),
            ["ref"] = Described(new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string", ["pattern"] = "^[@#].+" }, Type("null")) }, "a reference passed as the argument"),
        };
        if (passed != null)
        {
            properties["passed"] = Described(new JsonObject { ["const"] = true }, $"pass the {passed.Name} the event is invoked with");
        }

        var call = Closed(properties);
        call["required"] = new JsonArray("target", "method");
        call["not"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["required"] = new JsonArray("arg", "ref") },
                new JsonObject { ["required"] = new JsonArray("arg", "passed") },
                new JsonObject { ["required"] = new JsonArray("ref", "passed") }),
        };
        defs[name] = call;
        return name;
    }

    private IEnumerable<string> MethodNames() =>
        registry.Components.Values.Concat(registry.Assets.Values).Append(typeof(SceneObject))
            .SelectMany(DesignerMethods.Names).Distinct();

    private string Record(System.Type type)
    {
        if (recordNames.TryGetValue(type, out var known))
        {
            return known;
        }

        var name = "record." + type.Name;
        if (defs.ContainsKey(name))
        {
            name = "record." + type.FullName!.Replace('+', '.');
        }

        recordNames[type] = name;
        defs[name] = new JsonObject();
        defs[name] = Described(Fields(type), type.Name);
        return name;
    }
}

/*
 * Turns loaded scene objects, templates or assets into the JSON text of one document. Template,
 * Scene and Assets are the entry points: they build a node tree by recursion through Node,
 * InstanceNode and Fields, with Value converting the single values. References are only recorded
 * on the way, and the namer's Finish fills them in, so it has to run after the tree is built and
 * before the text is made. The namer gathers roots and references for one document, so a writer
 * serves a single call of an entry point. The cache of default objects is shared by all writers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// Writes one document: nodes, components and field values (fields at their defaults left out), template instances
/// as their template and overrides (<see cref="OverrideFinder"/>), references named last (<see cref="ReferenceNamer"/>).
/// </summary>
internal sealed class DocumentWriter
{
    /// <summary>
    /// One untouched object per type, against which values are compared to decide what to leave
    /// out. Its entries are shared, so they must only be read: a change to one would alter what
    /// later documents omit.
    /// </summary>
    private static readonly Dictionary<Type, object> Defaults = new();

    private readonly LoadedContent content;
    private readonly ContentMap map;
    /// <summary>
    /// Null for asset files, which hold no scene nodes; references to scene objects can then be
    /// named through a template only.
    /// </summary>
    private readonly LocalScope? scope;
    private readonly ReferenceNamer names;

    public DocumentWriter(LoadedContent content, LocalScope? scope)
    {
        this.content = content;
        map = content.Map;
        this.scope = scope;
        names = new ReferenceNamer(map, scope);
    }

    public string Template(SceneObject root)
    {
        // Finish looks at the roots to tell a local "#" reference from one into another template,
        // so the root must be known by then.
        names.AddRoot(root);
        var node = Node(root);
        names.Finish();
        return JsonPretty.Write(node);
    }

    public string Scene(IReadOnlyList<SceneObject> sceneRoots)
    {
        var list = new JsonArray();
        // All roots belong to the one document, so a reference from the first root to an object
        // under the third is still local.
        foreach (var root in sceneRoots)
        {
            names.AddRoot(root);
        }

        foreach (var root in sceneRoots)
        {
            list.Add(Node(root));
        }

        names.Finish();
        return JsonPretty.Write(new JsonObject { ["objects"] = list });
    }

    public string Assets(IEnumerable<Asset> assets)
    {
        var list = new JsonArray();
        foreach (var asset in assets)
        {
            // The indexer throws for an asset that has no id, so callers pass assets that came
            // from content.
            var entry = new JsonObject { ["id"] = map.AssetIds[asset], ["type"] = asset.GetType().Name };
            if (Fields(asset) is { } fields)
            {
                entry["fields"] = fields;
            }

            list.Add(entry);
        }

        names.Finish();
        return JsonPretty.Write(new JsonObject { ["assets"] = list });
    }

    private JsonObject Node(SceneObject obj)
    {
        // An instance leaves here before its components and children are visited, because those
        // are written as differences from the template.
        if (map.Instances.TryGetValue(obj, out var instance))
        {
            return InstanceNode(obj, instance.TemplateId);
        }

        var node = new JsonObject { ["name"] = obj.Name };
        // The namer keeps this node so that Finish can still insert an id, which may be needed
        // only because another object refers to this one.
        names.AddNode(obj, node);
        if (obj.Tag != SceneObject.Untagged)
        {
            node["tag"] = obj.Tag;
        }

        if (!obj.Active)
        {
            node["active"] = false;
        }

        if (TransformNode(obj.Transform, Vector3.Zero, Quaternion.Identity, Vector3.One) is { } transform)
        {
            node["transform"] = transform;
        }

        var components = new JsonArray();
        foreach (var component in obj.Components)
        {
            // The transform is a component too, but has been written under its own key above.
            if (component is Transform)
            {
                continue;
            }

            var c = new JsonObject { ["type"] = component.GetType().Name };
            if (scope?.IdOf(component) is { } id)
            {
                c["id"] = id;
            }

            if (!component.Enabled)
            {
                c["enabled"] = false;
            }

            if (Fields(component) is { } fields)
            {
                c["fields"] = fields;
            }

            components.Add(c);
        }

        if (components.Count > 0)
        {
            node["components"] = components;
        }

        if (obj.Transform.ChildCount > 0)
        {
            var children = new JsonArray();
            foreach (var child in obj.Transform.Children)
            {
                children.Add(Node(child.SceneObject));
            }

            node["children"] = children;
        }

        return node;
    }

    /// <summary>The template reference, what differs at the root, and overrides for every other difference from the template.</summary>
    private JsonObject InstanceNode(SceneObject obj, string templateId)
    {
        var template = content.Template(templateId);
        var node = new JsonObject { ["template"] = templateId };
        names.AddNode(obj, node);
        // Keys are matched by identity, so two distinct objects that compare as equal stay
        // separate entries.
        var pairs = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var added = new List<(SceneObject Template, SceneObject Instance)>();
        // Pair matches the template's objects with the instance's and collects in added the places
        // where the instance has extra children. A returned reason means the shapes do not match,
        // and overrides could not express the instance.
        if (ContentCompare.Pair(template, obj, pairs, added) is { } reason)
        {
            throw new InvalidOperationException($"Write: the instance '{obj.Path}' no longer has the shape of its template '{templateId}' ({reason}).");
        }

        if (obj.Name != template.Name)
        {
            node["name"] = obj.Name;
        }

        if (obj.Tag != template.Tag)
        {
            node["tag"] = obj.Tag;
        }

        // The baseline is the template, not the general default: an active instance of an inactive
        // template writes "active": true, which Node would never write.
        if (obj.Active != template.Active)
        {
            node["active"] = obj.Active;
        }

        var t = template.Transform;
        if (TransformNode(obj.Transform, t.LocalPosition, t.LocalRotation, t.LocalScale) is { } transform)
        {
            node["transform"] = transform;
        }

        var overrides = new JsonObject();
        // Override paths are resolved inside the template, so they use its scope and not that of
        // this document.
        var templateScope = map.DocumentScopes[template];
        new OverrideFinder(this).Find(template, obj, templateScope, pairs, overrides, isRoot: true);
        JsonArray? children = null;
        foreach (var (inTemplate, inInstance) in added)
        {
            var list = new JsonArray();
            // Extra children are those past the template's count: with 2 in the template and 5 in
            // the instance, indexes 2, 3 and 4 are written. This relies on added children coming
            // after the template's own.
            for (var i = inTemplate.Transform.ChildCount; i < inInstance.Transform.ChildCount; i++)
            {
                list.Add(Node(inInstance.Transform.GetChild(i).SceneObject));
            }

            // Children added at the root go under the node's "children"; those added deeper become
            // an override addressed by the path of their parent in the template.
            if (inTemplate == template)
            {
                children = list;
            }
            else
            {
                overrides["#" + ReferenceNamer.TemplatePath(inTemplate, templateScope) + OverrideReader.ChildrenMember] = list;
            }
        }

        // Checked after the loop, since added children may be the sole overrides.
        if (overrides.Count > 0)
        {
            node["overrides"] = overrides;
        }

        if (children != null)
        {
            node["children"] = children;
        }

        return node;
    }

    /// <summary>
    /// Gives null when nothing differs from the defaults, so that callers leave out the "fields"
    /// key altogether.
    /// </summary>
    private JsonObject? Fields(object target)
    {
        var type = target.GetType();
        var defaults = DefaultOf(type);
        var fields = new JsonObject();
        foreach (var field in SerializedFields.For(type))
        {
            var value = field.GetValue(target);
            var baseline = defaults == null ? null : field.GetValue(defaults);
            // A field that is null where its default is not counts as different and is written as
            // an explicit null.
            if (defaults != null && ContentValues.Equal(value, baseline, EmptyMap, loose: false))
            {
                continue;
            }

            fields[field.Name] = Value(field.FieldType, value, baseline, fields, field.Name, 0);
        }

        return fields.Count > 0 ? fields : null;
    }

    /// <summary>A value as JSON. References become placeholders filled in by <see cref="Finish"/>; records write what differs from the baseline.</summary>
    public JsonNode? Value(Type type, object? value, object? baseline, JsonNode holder, string? key, int index)
    {
        if (value == null)
        {
            return null;
        }

        // The runtime type picks the form, so a field declared as a base type or interface is
        // written by what it holds. The declared type is passed on for lists and references. A
        // flags enum becomes its names separated by commas.
        return FieldKinds.Of(value.GetType()) switch
        {
            FieldKind.Text => JsonValue.Create((string)value),
            FieldKind.Bool => JsonValue.Create((bool)value),
            FieldKind.Enum => JsonValue.Create(value.ToString()),
            FieldKind.Number => Number(value),
            FieldKind.Vector => value switch
            {
                Vector2 v2 => new JsonArray(v2.X, v2.Y),
                Vector3 v3 => Vector(v3),
                Vector4 v4 => new JsonArray(v4.X, v4.Y, v4.Z, v4.W),
                _ => Vector(EulerOf((Quaternion)value)),
            },
            FieldKind.Colour => Colour((Color)value),
            FieldKind.DesignerEvent => Calls((DesignerEvent)value),
            FieldKind.Reference => Placeholder(holder, key, index, value, type),
            FieldKind.List => List(type, (IList)value),
            FieldKind.Record => Record(value, baseline),
            FieldKind.Unsupported => throw new InvalidOperationException($"Write: a {value.GetType().Name} cannot be written to content."),
        };
    }

    /// <summary>
    /// Hex is used only if it reads back as exactly the same colour; otherwise the four channels
    /// are written as numbers, so no precision is lost.
    /// </summary>
    private static JsonNode Colour(Color color) =>
        Color.TryParseHex(color.ToHex(), out var hex) && hex == color ? JsonValue.Create(color.ToHex()) : new JsonArray(color.r, color.g, color.b, color.a);

    private JsonValue Placeholder(JsonNode holder, string? key, int index, object value, Type type)
    {
        // The holder with its key or index is the address to which Finish later writes the real
        // name. The node returned here merely keeps the slot, so key order and list positions stay
        // as they are.
        names.Defer(holder, key, index, value, type);
        return JsonValue.Create("");
    }

    private JsonArray List(Type type, IList list)
    {
        // The declared type may not be a list type itself, and then the list object supplies the
        // element type.
        var element = SerializedFields.ListElement(type) ?? SerializedFields.ListElement(list.GetType())!;
        var array = new JsonArray();
        for (var i = 0; i < list.Count; i++)
        {
            // Item i takes slot i even when it is null, because a deferred reference finds its way
            // back by index. Items get no baseline, so records in a list are compared with their
            // type's defaults.
            array.Add(null);
            array[i] = Value(element, list[i], null, array, null, i);
        }

        return array;
    }

    /// <summary>
    /// JSON has no number for NaN or infinity, so these are written as strings. Integers and
    /// decimals pass through invariant text, which keeps all their digits and a point as the
    /// decimal separator whatever the culture.
    /// </summary>
    private static JsonNode? Number(object value) => value switch
    {
        float f => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)),
        double d => double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture)),
        char c => JsonValue.Create(c.ToString()),
        int or long or short or sbyte or byte or uint or ushort or ulong or decimal => JsonNode.Parse(Convert.ToString(value, CultureInfo.InvariantCulture)!),
        _ => throw new InvalidOperationException($"Write: a {value.GetType().Name} cannot be written to content."),
    };

    /// <summary>A record's fields that differ from the baseline (the type's defaults when none is given).</summary>
    private JsonObject Record(object value, object? baseline)
    {
        var recordType = value.GetType();
        baseline ??= DefaultOf(recordType);
        var record = new JsonObject();
        foreach (var field in SerializedFields.Describe(recordType))
        {
            var v = field.GetValue(value);
            var b = baseline == null ? null : field.GetValue(baseline);
            if (baseline == null || !ContentValues.Equal(v, b, EmptyMap, loose: false))
            {
                // The baseline's own field value goes along, so a nested record again writes only
                // what differs. A record with no differences gives an empty object, which keeps
                // its place in a list.
                record[field.Name] = Value(field.Type, v, b, record, field.Name, 0);
            }
        }

        return record;
    }

    private JsonArray Calls(DesignerEvent designerEvent)
    {
        var calls = new JsonArray();
        foreach (var call in designerEvent.Calls)
        {
            var node = new JsonObject { ["target"] = "" };
            // The field type is given as object so that the namer adds the component's type to the
            // path; a path to the scene object alone would not tell which of its components is the
            // target. A target with an id is named by that id.
            names.Defer(node, "target", 0, call.Target!, typeof(object));
            node["method"] = call.Method;
            switch (call.Kind)
            {
                case DesignerArgKind.Bool or DesignerArgKind.Int or DesignerArgKind.String:
                    node["arg"] = Value(call.Argument!.GetType(), call.Argument, null, node, "arg", 0);
                    break;
                case DesignerArgKind.Float:
                    // A float keeps its point, so it is read back as a float and not as an int.
                    var text = ((float)call.Argument!).ToString("R", CultureInfo.InvariantCulture);
                    // 3 becomes 3.0, while 0.25 and 1E+20 stay as they are, since a point or an
                    // exponent already marks them as fractional.
                    node["arg"] = JsonNode.Parse(text.Any(ch => ch is '.' or 'E' or 'e') ? text : text + ".0");
                    break;
                case DesignerArgKind.Reference:
                    // The key is written even without an argument, so a reference argument left
                    // empty differs from a call that has no argument.
                    node["ref"] = null;
                    if (call.Argument != null)
                    {
                        node["ref"] = "";
                        names.Defer(node, "ref", 0, call.Argument, typeof(object));
                    }

                    break;
                case DesignerArgKind.Passed:
                    node["passed"] = true;
                    break;
            }

            calls.Add(node);
        }

        return calls;
    }

    /// <summary>
    /// Compares with the values given by the caller, identity for a plain node and the template's
    /// for an instance, and writes just the parts that differ. Null means that no part does.
    /// </summary>
    private static JsonObject? TransformNode(Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var node = new JsonObject();
        if (t.LocalPosition != position)
        {
            node["position"] = Vector(t.LocalPosition);
        }

        if (t.LocalRotation != rotation)
        {
            node["rotation"] = Vector(EulerOf(t.LocalRotation));
        }

        if (t.LocalScale != scale)
        {
            node["scale"] = Vector(t.LocalScale);
        }

        return node.Count > 0 ? node : null;
    }

    public static JsonArray Vector(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Euler degrees rounded to a ten-thousandth, so a rotation written as 90 reads back as 90.</summary>
    public static Vector3 EulerOf(Quaternion q)
    {
        var e = Euler.FromQuaternion(q);
        // Converting from a quaternion leaves small errors, so 89.99999 becomes 90. A tiny
        // negative such as -0.00001 rounds to negative zero, which the comparison turns into plain
        // 0.
        static float Round(float f) => float.Round(f, 4) is var r && r == 0f ? 0f : r;
        return new Vector3(Round(e.X), Round(e.Y), Round(e.Z));
    }

    private static object? DefaultOf(Type type)
    {
        // The dictionary is static and not built for concurrent use, so writers on several threads
        // take turns here.
        lock (Defaults)
        {
            if (!Defaults.TryGetValue(type, out var value))
            {
                // Non-public parameterless constructors are accepted as well; a class without any
                // parameterless constructor makes this throw. Whatever the constructor sets counts
                // as the default and is left out of documents.
                value = Activator.CreateInstance(type, nonPublic: true)!;
                Defaults[type] = value;
            }

            return value;
        }
    }

    /// <summary>
    /// Passed when comparing with defaults, where no object has a counterpart, in contrast to the
    /// pairs gathered for a template instance.
    /// </summary>
    private static readonly IReadOnlyDictionary<object, object> EmptyMap = new Dictionary<object, object>();
}

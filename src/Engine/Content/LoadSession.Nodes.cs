using System.Numerics;
using System.Text.Json;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

internal sealed partial class LoadSession
{
    private static readonly string[] NodeKeys = { "id", "name", "tag", "active", "transform", "components", "children" };
    private static readonly string[] InstanceKeys = { "template", "id", "name", "tag", "active", "transform", "overrides" };
    private static readonly string[] ComponentKeys = { "type", "id", "enabled", "fields" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };

    /// <summary>Builds one object node and everything below it; records its fields for the second pass.</summary>
    private SceneObject? BuildNode(ParsedDocument doc, JsonElement node, string path, SceneObject? parent, LocalScope scope, int depth)
    {
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("template", out _))
        {
            return BuildInstance(doc, node, path, parent, scope, depth);
        }

        var keys = Properties(doc.File, path, node, NodeKeys, "an object node");
        if (keys == null || !CountObject(doc.File, path))
        {
            return null;
        }

        var name = keys.TryGetValue("name", out var n) ? ReadString(doc.File, JsonText.Key(path, "name"), n) ?? "Object" : "Object";
        var obj = NewObject(name, parent);
        scope.AddObject(obj);
        ApplyObjectKeys(doc.File, path, keys, obj, scope);

        if (keys.TryGetValue("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                errors.Add(doc.File, JsonText.Key(path, "components"), $"expected a list of components, got {JsonText.Got(components)}");
            }
            else
            {
                var i = 0;
                foreach (var c in components.EnumerateArray())
                {
                    BuildComponent(doc, c, JsonText.Index(JsonText.Key(path, "components"), i++), obj, scope);
                }
            }
        }

        if (keys.TryGetValue("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                errors.Add(doc.File, JsonText.Key(path, "children"), $"expected a list of child nodes, got {JsonText.Got(children)}");
            }
            else
            {
                var i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    BuildNode(doc, child, JsonText.Index(JsonText.Key(path, "children"), i++), obj, scope, depth);
                }
            }
        }

        return obj;
    }

    /// <summary>
    /// A node that copies a template: the template's document is built here in a scope of its own, then the node's
    /// name, tag, active flag and transform apply to the copy's root, and its overrides run after the template's fields.
    /// </summary>
    private SceneObject? BuildInstance(ParsedDocument doc, JsonElement node, string path, SceneObject? parent, LocalScope scope, int depth)
    {
        var keys = Properties(doc.File, path, node, InstanceKeys, "a template instance");
        if (keys == null)
        {
            return null;
        }

        var templatePath = JsonText.Key(path, "template");
        var id = ReadString(doc.File, templatePath, keys["template"]);
        if (id == null)
        {
            return null;
        }

        if (!templateDocs.TryGetValue(id, out var template))
        {
            errors.Add(doc.File, templatePath, $"no template '{JsonText.Cut(id)}' (templates are content/templates/**/*.json and content/levels/*.json)");
            return null;
        }

        if (expanding.Contains(id))
        {
            errors.Add(doc.File, templatePath, $"the template '{id}' contains itself ({string.Join(" -> ", expanding)} -> {id})");
            return null;
        }

        if (depth >= limits.MaxInstanceDepth)
        {
            errors.Add(doc.File, templatePath, $"template instances nested deeper than {limits.MaxInstanceDepth}");
            return null;
        }

        var inner = new LocalScope(template.File, isScene: false);
        expanding.Add(id);
        var root = BuildNode(template, template.Root, "$", parent, inner, depth + 1);
        expanding.RemoveAt(expanding.Count - 1);
        if (root == null)
        {
            return null;
        }

        inner.Root = root;
        map.Instances[root] = (id, inner);
        if (keys.TryGetValue("name", out var n) && ReadString(doc.File, JsonText.Key(path, "name"), n) is { } name)
        {
            root.Name = name;
        }

        scope.AddObject(root);
        ApplyObjectKeys(doc.File, path, keys, root, scope);
        if (keys.TryGetValue("overrides", out var overrides))
        {
            var overridesPath = JsonText.Key(path, "overrides");
            var entries = Properties(doc.File, overridesPath, overrides, null, "an object of \"#target.field\": value overrides");
            if (entries != null)
            {
                foreach (var (key, value) in entries)
                {
                    var keyPath = JsonText.Key(overridesPath, key);
                    fieldJobs.Add(() => ApplyOverride(doc.File, keyPath, key, value, inner, scope));
                }
            }
        }

        return root;
    }

    /// <summary>The keys an object node and an instance node share: id, tag, active and transform (given parts only).</summary>
    private void ApplyObjectKeys(string file, string path, Dictionary<string, JsonElement> keys, SceneObject obj, LocalScope scope)
    {
        if (keys.TryGetValue("id", out var idElement) && ReadString(file, JsonText.Key(path, "id"), idElement) is { } id)
        {
            RegisterId(file, JsonText.Key(path, "id"), id, obj, scope);
        }

        if (keys.TryGetValue("tag", out var tag) && ReadString(file, JsonText.Key(path, "tag"), tag) is { } tagText)
        {
            obj.Tag = tagText;
        }

        if (keys.TryGetValue("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                obj.SetActiveSilently(active.GetBoolean());
            }
            else
            {
                errors.Add(file, JsonText.Key(path, "active"), $"expected true or false, got {JsonText.Got(active)}");
            }
        }

        if (keys.TryGetValue("transform", out var transform))
        {
            var transformPath = JsonText.Key(path, "transform");
            var parts = Properties(file, transformPath, transform, TransformKeys, "a transform { \"position\", \"rotation\", \"scale\" }");
            if (parts == null)
            {
                return;
            }

            var t = obj.Transform;
            var position = t.LocalPosition;
            var rotation = t.LocalRotation;
            var scale = t.LocalScale;
            if (parts.TryGetValue("position", out var p) && TryRead(typeof(Vector3), p, file, JsonText.Key(transformPath, "position"), null, null, out var pv))
            {
                position = (Vector3)pv!;
            }

            if (parts.TryGetValue("rotation", out var r) && TryRead(typeof(Vector3), r, file, JsonText.Key(transformPath, "rotation"), null, null, out var rv))
            {
                rotation = Rotation((Vector3)rv!);
            }

            if (parts.TryGetValue("scale", out var s) && TryRead(typeof(Vector3), s, file, JsonText.Key(transformPath, "scale"), null, null, out var sv))
            {
                scale = (Vector3)sv!;
            }

            t.SetLocal(position, rotation, scale);
        }
    }

    private void BuildComponent(ParsedDocument doc, JsonElement node, string path, SceneObject obj, LocalScope scope)
    {
        var keys = Properties(doc.File, path, node, ComponentKeys, "a component { \"type\", \"id\", \"enabled\", \"fields\" }");
        if (keys == null)
        {
            return;
        }

        var typePath = JsonText.Key(path, "type");
        var typeName = keys.TryGetValue("type", out var t) ? ReadString(doc.File, typePath, t) : null;
        if (typeName == null)
        {
            if (!keys.ContainsKey("type"))
            {
                errors.Add(doc.File, typePath, "expected the component's type name");
            }

            return;
        }

        if (typeName == nameof(Transform))
        {
            errors.Add(doc.File, typePath, "every object has its Transform: give the node a \"transform\" instead");
            return;
        }

        var type = registry.Component(typeName);
        if (type == null)
        {
            errors.Add(doc.File, typePath, UnknownType(typeName, "component", registry.Components.Keys));
            return;
        }

        if (Construct(type, doc.File, path) is not Component component)
        {
            return;
        }

        obj.AttachComponent(component);
        loaded.Add((component, doc.File, path));
        if (keys.TryGetValue("id", out var idElement) && ReadString(doc.File, JsonText.Key(path, "id"), idElement) is { } id)
        {
            RegisterId(doc.File, JsonText.Key(path, "id"), id, component, scope);
            map.SetComponentId(component, id);
        }

        if (keys.TryGetValue("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                component.SetEnabledSilently(enabled.GetBoolean());
            }
            else
            {
                errors.Add(doc.File, JsonText.Key(path, "enabled"), $"expected true or false, got {JsonText.Got(enabled)}");
            }
        }

        if (keys.TryGetValue("fields", out var fields))
        {
            var fieldsPath = JsonText.Key(path, "fields");
            fieldJobs.Add(() => SetFields(component, fields, doc.File, fieldsPath, scope));
        }
    }

    private void RegisterId(string file, string path, string id, object target, LocalScope scope)
    {
        if (id.Length == 0 || id.Contains('/', StringComparison.Ordinal) || id.Contains('.', StringComparison.Ordinal) || id.StartsWith('['))
        {
            errors.Add(file, path, $"a local id may not be empty or hold '/', '.' or a leading '[': \"{JsonText.Cut(id)}\"");
            return;
        }

        if (!scope.TryRegister(id, target))
        {
            errors.Add(file, path, $"the local id '{id}' is used twice in this file");
        }
    }

    /// <summary>"#target.field": the target is found in the template's own scope, the value is read in the instancing file's.</summary>
    private void ApplyOverride(string file, string path, string key, JsonElement value, LocalScope inner, LocalScope outer)
    {
        var dot = key.LastIndexOf('.');
        if (!key.StartsWith('#') || dot <= 1 || dot == key.Length - 1)
        {
            errors.Add(file, path, $"an override key is \"#target.field\", got \"{JsonText.Cut(key)}\"");
            return;
        }

        var target = inner.Resolve(key[1..dot], map, out var error);
        if (target == null)
        {
            errors.Add(file, path, $"{error} (override targets are looked up in the template '{map.Instances[inner.Root!].TemplateId}')");
            return;
        }

        var member = key[(dot + 1)..];
        switch (target)
        {
            case SceneObject obj:
                OverrideObject(file, path, member, value, obj, outer);
                break;
            case Component component when member == "enabled":
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    component.SetEnabledSilently(value.GetBoolean());
                }
                else
                {
                    errors.Add(file, path, $"expected true or false, got {JsonText.Got(value)}");
                }

                break;
            case Component component:
                SetField(component, member, value, file, path, outer);
                break;
        }
    }

    private void OverrideObject(string file, string path, string member, JsonElement value, SceneObject obj, LocalScope outer)
    {
        switch (member)
        {
            case "name" when ReadString(file, path, value) is { } name:
                obj.Name = name;
                break;
            case "tag" when ReadString(file, path, value) is { } tag:
                obj.Tag = tag;
                break;
            case "active" when TryRead(typeof(bool), value, file, path, outer, null, out var active):
                obj.SetActiveSilently((bool)active!);
                break;
            case "position" when TryRead(typeof(Vector3), value, file, path, outer, null, out var position):
                obj.Transform.LocalPosition = (Vector3)position!;
                break;
            case "rotation" when TryRead(typeof(Vector3), value, file, path, outer, null, out var rotation):
                obj.Transform.LocalRotation = Rotation((Vector3)rotation!);
                break;
            case "scale" when TryRead(typeof(Vector3), value, file, path, outer, null, out var scale):
                obj.Transform.LocalScale = (Vector3)scale!;
                break;
            case "name" or "tag" or "active" or "position" or "rotation" or "scale":
                break;
            default:
                errors.Add(file, path, $"an object's overridable keys are name, tag, active, position, rotation and scale, not '{JsonText.Cut(member)}'");
                break;
        }
    }

    private string? ReadString(string file, string path, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString();
        }

        errors.Add(file, path, $"expected a string, got {JsonText.Got(e)}");
        return null;
    }
}

/*
 * Builds scene objects and their components from the JSON nodes of templates and scenes. BuildNode
 * handles a plain node and recurses into its children; a node with a "template" key goes to
 * BuildInstance, which calls BuildNode again on the template's root with a fresh scope. Objects,
 * ids, names, flags and transforms are applied at once, while component fields and overrides are
 * queued in fieldJobs and run once the trees stand. The order of that queue decides which value
 * wins. A faulty part is reported in errors and left out, and building goes on around it.
 */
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
    private SceneObject? BuildNode(ParsedDocument doc, JsonElement node, ContentLocation path, SceneObject? parent, LocalScope scope, int depth)
    {
        // The "template" key alone makes a node an instance, so one that also has "components" or
        // "children" gets unknown-key errors for those. The kind is tested first because
        // TryGetProperty throws on anything but an object.
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("template", out _))
        {
            return BuildInstance(doc, node, path, parent, scope, depth);
        }

        var keys = Properties(path, node, NodeKeys, "an object node");
        // Counting comes after the shape check, so a node that is not an object uses up none of
        // the cap. Past the cap this returns null before the children are visited, which ends the
        // whole branch.
        if (keys == null || !CountObject(path))
        {
            return null;
        }

        // A missing name gives "Object" silently; a name that is not a string gives it too, but
        // with an error from ReadString.
        var name = keys.TryGetValue("name", out var n) ? ReadString(path.Key("name"), n) ?? "Object" : "Object";
        var obj = NewObject(name, parent);
        scope.AddObject(obj);
        ApplyObjectKeys(path, keys, obj, scope);

        if (keys.TryGetValue("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                errors.Add(path.Key("components"), $"expected a list of components, got {JsonText.Got(components)}");
            }
            else
            {
                var i = 0;
                foreach (var c in components.EnumerateArray())
                {
                    // The index advances for failed entries as well, so an error path matches the
                    // entry's position in the file.
                    BuildComponent(doc, c, path.Key("components").Index(i++), obj, scope);
                }
            }
        }

        if (keys.TryGetValue("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                errors.Add(path.Key("children"), $"expected a list of child nodes, got {JsonText.Got(children)}");
            }
            else
            {
                var i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    // depth is passed on unchanged because it counts template instances inside one
                    // another, not levels of children. The result is not needed: the child was
                    // created under obj, and a null one has simply been left out.
                    BuildNode(doc, child, path.Key("children").Index(i++), obj, scope, depth);
                }
            }
        }

        return obj;
    }

    /// <summary>
    /// A node that copies a template: the template's document is built here in a scope of its own, then the node's
    /// name, tag, active flag and transform apply to the copy's root, and its overrides run after the template's fields.
    /// </summary>
    private SceneObject? BuildInstance(ParsedDocument doc, JsonElement node, ContentLocation path, SceneObject? parent, LocalScope scope, int depth)
    {
        // No CountObject call here: the copy's root is counted when BuildNode builds it from the
        // template's document.
        var keys = Properties(path, node, InstanceKeys, "a template instance");
        if (keys == null)
        {
            return null;
        }

        var templatePath = path.Key("template");
        // The indexer cannot miss: BuildNode has seen the key, and InstanceKeys lets it through
        // Properties.
        var id = ReadString(templatePath, keys["template"]);
        if (id == null)
        {
            return null;
        }

        if (!templateDocs.TryGetValue(id, out var template))
        {
            errors.Add(templatePath, $"no template '{JsonText.Cut(id)}' (templates are content/templates/**/*.json and content/levels/*.json)");
            return null;
        }

        // expanding is the chain of template ids under construction, outermost first. If a
        // contains b and b contains a, building a gives the chain a, b, and the second a is
        // refused with "a -> b -> a". Without this check the recursion would end only at the depth
        // cap below.
        if (expanding.Contains(id))
        {
            errors.Add(templatePath, $"the template '{id}' contains itself ({string.Join(" -> ", expanding)} -> {id})");
            return null;
        }

        // A document's own nodes have depth 0, so with a cap of 2 an instance within an instance
        // is built and a third level is refused.
        if (depth >= limits.MaxInstanceDepth)
        {
            errors.Add(templatePath, $"template instances nested deeper than {limits.MaxInstanceDepth}");
            return null;
        }

        // Each copy has its own scope, so two instances of one template can hold the same local
        // ids without a clash.
        var inner = new LocalScope(template.File, isScene: false);
        expanding.Add(id);
        // This call queues the copy's field jobs, and those of instances nested in it, before the
        // overrides below are queued. Jobs run in order, so the overrides have the last word, and
        // those of an outer instance beat those of an inner one.
        var root = BuildNode(template, template.Root, ContentLocation.Top(template.File), parent, inner, depth + 1);
        expanding.RemoveAt(expanding.Count - 1);
        if (root == null)
        {
            return null;
        }

        // Both assignments must be in place before field jobs run, because ApplyOverride finds the
        // template id for its error text through inner.Root and map.Instances.
        inner.Root = root;
        map.Instances[root] = (id, inner);
        if (keys.TryGetValue("name", out var n) && ReadString(path.Key("name"), n) is { } name)
        {
            root.Name = name;
        }

        // The root now belongs to both scopes: an id given in the template is registered in inner,
        // while an id on the instance node is registered in the instancing file's scope.
        scope.AddObject(root);
        ApplyObjectKeys(path, keys, root, scope);
        if (keys.TryGetValue("overrides", out var overrides))
        {
            var overridesPath = path.Key("overrides");
            // With null for the allowed keys any name passes here, and ApplyOverride checks its
            // form later. Repeated keys are still reported.
            var entries = Properties(overridesPath, overrides, null, "an object of \"#target.field\": value overrides");
            if (entries != null)
            {
                foreach (var (key, value) in entries)
                {
                    var keyPath = overridesPath.Key(key);
                    fieldJobs.Add(() => ApplyOverride(keyPath, key, value, inner, scope));
                }
            }
        }

        return root;
    }

    /// <summary>The keys an object node and an instance node share: id, tag, active and transform (given parts only).</summary>
    private void ApplyObjectKeys(ContentLocation path, Dictionary<string, JsonElement> keys, SceneObject obj, LocalScope scope)
    {
        if (keys.TryGetValue("id", out var idElement) && ReadString(path.Key("id"), idElement) is { } id)
        {
            RegisterId(path.Key("id"), id, obj, scope);
        }

        if (keys.TryGetValue("tag", out var tag) && ReadString(path.Key("tag"), tag) is { } tagText)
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
                errors.Add(path.Key("active"), $"expected true or false, got {JsonText.Got(active)}");
            }
        }

        if (keys.TryGetValue("transform", out var transform))
        {
            var transformPath = path.Key("transform");
            var parts = Properties(transformPath, transform, TransformKeys, "a transform { \"position\", \"rotation\", \"scale\" }");
            if (parts == null)
            {
                return;
            }

            // The current values are the starting point, so a part that is absent or unreadable
            // stays as it is. An instance giving only "scale" keeps the position and rotation its
            // template set.
            var t = obj.Transform;
            var position = t.LocalPosition;
            var rotation = t.LocalRotation;
            var scale = t.LocalScale;
            if (parts.TryGetValue("position", out var p) && TryRead(typeof(Vector3), p, transformPath.Key("position"), null, null, out var pv))
            {
                position = (Vector3)pv!;
            }

            if (parts.TryGetValue("rotation", out var r) && TryRead(typeof(Vector3), r, transformPath.Key("rotation"), null, null, out var rv))
            {
                rotation = Rotation((Vector3)rv!);
            }

            if (parts.TryGetValue("scale", out var s) && TryRead(typeof(Vector3), s, transformPath.Key("scale"), null, null, out var sv))
            {
                scale = (Vector3)sv!;
            }

            t.SetLocal(position, rotation, scale);
        }
    }

    /// <summary>
    /// Creates one component, attaches it to obj and queues its fields. When the type is missing,
    /// unknown, Transform or cannot be constructed, the object stays but goes without this
    /// component.
    /// </summary>
    private void BuildComponent(ParsedDocument doc, JsonElement node, ContentLocation path, SceneObject obj, LocalScope scope)
    {
        var keys = Properties(path, node, ComponentKeys, "a component { \"type\", \"id\", \"enabled\", \"fields\" }");
        if (keys == null)
        {
            return;
        }

        var typePath = path.Key("type");
        var typeName = keys.TryGetValue("type", out var t) ? ReadString(typePath, t) : null;
        if (typeName == null)
        {
            // ReadString has already reported a type that is not a string, so only an absent key
            // still needs an error.
            if (!keys.ContainsKey("type"))
            {
                errors.Add(typePath, "expected the component's type name");
            }

            return;
        }

        if (typeName == nameof(Transform))
        {
            errors.Add(typePath, "every object has its Transform: give the node a \"transform\" instead");
            return;
        }

        var type = registry.Component(typeName);
        if (type == null)
        {
            errors.Add(typePath, UnknownType(typeName, "component", registry.Components.Keys));
            return;
        }

        if (Construct(type, path) is not Component component)
        {
            return;
        }

        obj.AttachComponent(component);
        // RunLoadHooks walks this list after the field jobs and uses the path to say where a
        // failing hook's component was declared.
        loaded.Add((component, path));
        if (keys.TryGetValue("id", out var idElement) && ReadString(path.Key("id"), idElement) is { } id)
        {
            RegisterId(path.Key("id"), id, component, scope);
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
                errors.Add(path.Key("enabled"), $"expected true or false, got {JsonText.Got(enabled)}");
            }
        }

        if (keys.TryGetValue("fields", out var fields))
        {
            var fieldsPath = path.Key("fields");
            // Setting the fields waits until all documents are built; the scope goes along so that
            // values are read against the file that holds this component.
            fieldJobs.Add(() => SetFields(component, fields, fieldsPath, scope));
        }
    }

    private void RegisterId(ContentLocation path, string id, object target, LocalScope scope)
    {
        // Thus "lamp" and "a[0" pass, while "", "a.b" and "[0" are refused. The dot matters to
        // ApplyOverride, which uses it to part target from field. A refused id is not registered,
        // but its object or component stays built.
        if (id.Length == 0 || id.Contains('/', StringComparison.Ordinal) || id.Contains('.', StringComparison.Ordinal) || id.StartsWith('['))
        {
            errors.Add(path, $"a local id may not be empty or hold '/', '.' or a leading '[': \"{JsonText.Cut(id)}\"");
            return;
        }

        if (!scope.TryRegister(id, target))
        {
            errors.Add(path, $"the local id '{id}' is used twice in this file");
        }
    }

    /// <summary>"#target.field": the target is found in the template's own scope, the value is read in the instancing file's.</summary>
    private void ApplyOverride(ContentLocation path, string key, JsonElement value, LocalScope inner, LocalScope outer)
    {
        // The last dot splits the key: in "#lamp.color" it is at 5, giving target "lamp" and
        // member "color", and "#a.b.c" gives "a.b" and "c". A position of 1 or less means no dot
        // or an empty target, as in "#.color"; a dot at the end means an empty member.
        var dot = key.LastIndexOf('.');
        if (!key.StartsWith('#') || dot <= 1 || dot == key.Length - 1)
        {
            errors.Add(path, $"an override key is \"#target.field\", got \"{JsonText.Cut(key)}\"");
            return;
        }

        var target = inner.Resolve(key[1..dot], map, out var error);
        if (target == null)
        {
            errors.Add(path, $"{error} (override targets are looked up in the template '{map.Instances[inner.Root!].TemplateId}')");
            return;
        }

        var member = key[(dot + 1)..];
        switch (target)
        {
            case SceneObject obj:
                OverrideObject(path, member, value, obj, outer);
                break;
            // "enabled" is a flag of the component and not one of its fields, so this case must
            // stand before the general one that calls SetField.
            case Component component when member == "enabled":
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    component.SetEnabledSilently(value.GetBoolean());
                }
                else
                {
                    errors.Add(path, $"expected true or false, got {JsonText.Got(value)}");
                }

                break;
            case Component component:
                SetField(component, member, value, path, outer);
                break;
        }
    }

    /// <summary>
    /// Applies one override to an object. Each case reads the value in its guard, so a value that
    /// cannot be read changes nothing, and a transform part is set without touching the other two.
    /// </summary>
    private void OverrideObject(ContentLocation path, string member, JsonElement value, SceneObject obj, LocalScope outer)
    {
        switch (member)
        {
            case "name" when ReadString(path, value) is { } name:
                obj.Name = name;
                break;
            case "tag" when ReadString(path, value) is { } tag:
                obj.Tag = tag;
                break;
            case "active" when TryRead(typeof(bool), value, path, outer, null, out var active):
                obj.SetActiveSilently((bool)active!);
                break;
            case "position" when TryRead(typeof(Vector3), value, path, outer, null, out var position):
                obj.Transform.LocalPosition = (Vector3)position!;
                break;
            case "rotation" when TryRead(typeof(Vector3), value, path, outer, null, out var rotation):
                obj.Transform.LocalRotation = Rotation((Vector3)rotation!);
                break;
            case "scale" when TryRead(typeof(Vector3), value, path, outer, null, out var scale):
                obj.Transform.LocalScale = (Vector3)scale!;
                break;
            // Reached when the member is known but its guard failed. Without this case such a
            // member would fall to the default and be called not overridable.
            case "name" or "tag" or "active" or "position" or "rotation" or "scale":
                break;
            default:
                errors.Add(path, $"an object's overridable keys are name, tag, active, position, rotation and scale, not '{JsonText.Cut(member)}'");
                break;
        }
    }

    /// <summary>
    /// Null means that the error is already recorded, so callers just skip the key. A JSON null
    /// counts as a wrong kind too.
    /// </summary>
    private string? ReadString(ContentLocation path, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString();
        }

        errors.Add(path, $"expected a string, got {JsonText.Got(e)}");
        return null;
    }
}

/*
 * Walks template and scene documents node by node and turns them into live objects, while field
 * values wait as jobs that run once the tree exists. BuildNode makes one object with its
 * components and then goes on to its children; a node with a "template" key goes to BuildInstance
 * instead, which calls BuildNode on that template's document with a fresh LocalScope and one more
 * level of depth. The node methods are iterators that yield once per object made, so a build can
 * be paused, and the caller must run it to the end for the template to be registered. Results go
 * into the load's shared state (Templates, Scenes, Map, Created, Loaded, FieldJobs, Errors), and
 * Expanding serves as the stack of templates now being built. Bad content adds an error and skips
 * that part, so one pass can report many problems.
 */
using System.Numerics;
using System.Text.Json;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// Builds object trees from template and scene documents: nodes, components, template instances (expanded from their
/// template's document in a scope of their own) and local ids. Field values and overrides are queued as field jobs.
/// </summary>
internal sealed class TreeBuilder(LoadContext context, ValueReader values) : LoadPart(context)
{
    private static readonly string[] NodeKeys = { "id", "name", "tag", "active", "transform", "components", "children" };
    private static readonly string[] InstanceKeys = { "template", "id", "name", "tag", "active", "transform", "overrides", "children" };
    private static readonly string[] ComponentKeys = { "type", "id", "enabled", "fields" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };
    private static readonly string[] SceneKeys = { "objects" };

    private readonly OverrideReader overrideReader = new(context, values);
    /// <summary>
    /// Counts over the life of this builder and is not reset between documents, so
    /// Limits.MaxObjects caps everything it builds, not each document.
    /// </summary>
    private int objectCount;
    /// <summary>
    /// Set once the limit has been passed, so that later nodes are dropped without repeating the
    /// error.
    /// </summary>
    private bool tooManyObjects;

    // The root a template built on first use goes into: the object references already name it.
    private SceneObject? reusedRoot;

    /// <summary>Builds a template's tree; into <paramref name="into"/> when its root already stands in the load (see <see cref="Placeholder"/>).</summary>
    public void BuildTemplate(ParsedDocument doc, SceneObject? into = null)
    {
        // An iterator runs nothing until it is enumerated, so this empty loop is what does the
        // build.
        foreach (var _ in BuildTemplateInSteps(doc, into))
        {
        }
    }

    /// <summary>
    /// The same build one object at a time: each step makes one object with its components, in the order the whole
    /// build makes them, so a level can be built ahead a little each frame. The load's state (its errors, field
    /// jobs, the templates being expanded) is held between steps: nothing else of the load may run until it is done.
    /// </summary>
    public IEnumerable<int> BuildTemplateInSteps(ParsedDocument doc, SceneObject? into = null)
    {
        // Ids of one template live in their own scope, so two templates may use the same id
        // without a clash.
        var scope = new LocalScope(doc.File, isScene: false);
        // The template counts as open from its first node, so an instance of itself further down
        // is caught in BuildInstance.
        Expanding.Add(doc.Id);
        reusedRoot = into;
        var built = new Built();
        foreach (var step in BuildNode(doc, doc.Root, ContentLocation.Top(doc.File), null, scope, 0, built))
        {
            yield return step;
        }

        // NewObject clears this when it takes the root, but a root node refused before that leaves
        // it set; clearing it here keeps the next parentless object from taking over the wrong
        // root.
        reusedRoot = null;
        Expanding.RemoveAt(Expanding.Count - 1);
        // No root means the root node was refused, and then the template is not registered by this
        // build.
        if (built.Root is not { } root)
        {
            yield break;
        }

        scope.Root = root;
        Register(doc, root);
        Map.DocumentScopes[root] = scope;
    }

    // What a node's build made, handed back out of its steps.
    private sealed class Built
    {
        /// <summary>
        /// An iterator cannot have out parameters, so the root travels back through this holder; it
        /// stays null when no object was made.
        /// </summary>
        public SceneObject? Root;
    }

    /// <summary>
    /// The root alone of a template to be built on first use, named as the build will name it, so references,
    /// lists and state hashes see the same object before and after.
    /// </summary>
    public SceneObject Placeholder(ParsedDocument doc)
    {
        // Goes through NewObject with no parent, so the root also lands in Created; the later
        // build takes this same object and does not add it again. It is not counted against the
        // object limit here, since BuildNode counts it when it is really built.
        var root = NewObject(NameOf(doc.Root, 0), null);
        Register(doc, root);
        return root;
    }

    /// <summary>
    /// Runs twice for a template that began as a placeholder, once for the bare root and once after
    /// the build; the keys and the object are the same, so the second run changes nothing.
    /// </summary>
    private void Register(ParsedDocument doc, SceneObject root)
    {
        Templates[doc.Id] = root;
        Map.TemplateIds[root] = doc.Id;
        Map.TemplateFiles[doc.Id] = doc.File;
    }

    // The name BuildNode gives a root: its own, else its template's, else the default.
    private string NameOf(JsonElement node, int depth)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            return "Object";
        }

        if (node.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
        {
            return name.GetString()!;
        }

        var isInstance = node.TryGetProperty("template", out var id);
        // Follows a chain of templates until one gives a name: if A is an instance of B and only B
        // is named "Crate", A is "Crate" too. The depth test also ends the walk when templates
        // contain each other, as nothing is in Expanding yet at this point.
        if (isInstance && id.ValueKind == JsonValueKind.String && depth < Limits.MaxInstanceDepth && TemplateDocs.TryGetValue(id.GetString()!, out var template))
        {
            return NameOf(template.Root, depth + 1);
        }

        return "Object";
    }

    public void BuildScene(ParsedDocument doc)
    {
        var top = Properties(ContentLocation.Top(doc.File), doc.Root, SceneKeys, "a scene: { \"objects\": [ ... ] }");
        if (top == null)
        {
            return;
        }

        // Leaving here puts no entry in Scenes for the file, while a scene whose list is merely
        // empty gets an empty list of roots.
        if (!top.TryGetValue("objects", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Errors.Add(ContentLocation.Top(doc.File).Key("objects"), "expected the scene's list of root objects");
            return;
        }

        // The root objects share this one scope, so an id may be used only once in the whole scene
        // file, and each root maps to the same scope in Map.DocumentScopes.
        var scope = new LocalScope(doc.File, isScene: true);
        var roots = new List<SceneObject>();
        var i = 0;
        var built = new Built();
        foreach (var node in list.EnumerateArray())
        {
            // The holder is reused for each node; without the reset, a refused node would add the
            // previous root a second time.
            built.Root = null;
            // The index moves on for refused nodes as well, so an error location matches the
            // node's place in the file.
            foreach (var _ in BuildNode(doc, node, ContentLocation.Top(doc.File).Key("objects").Index(i++), null, scope, 0, built))
            {
            }

            if (built.Root is { } root)
            {
                roots.Add(root);
                Map.DocumentScopes[root] = scope;
            }
        }

        Scenes[doc.File] = roots;
    }

    /// <summary>
    /// Builds one object node and everything below it, a step for each object; records its fields for the second
    /// pass. The node's object, if made, is left in <paramref name="built"/> (when given).
    /// </summary>
    private IEnumerable<int> BuildNode(ParsedDocument doc, JsonElement node, ContentLocation path, SceneObject? parent, LocalScope scope, int depth, Built? built)
    {
        // The mere presence of the key decides, whatever its value, so a malformed "template" is
        // judged as an instance and not built as a plain object.
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("template", out _))
        {
            foreach (var step in BuildInstance(doc, node, path, parent, scope, depth, built))
            {
                yield return step;
            }

            yield break;
        }

        var keys = Properties(path, node, NodeKeys, "an object node");
        // The keys are checked first, so a malformed node does not use up the object limit.
        // Refusing a node here drops everything below it too.
        if (keys == null || !CountObject(path))
        {
            yield break;
        }

        var name = keys.TryGetValue("name", out var n) ? ReadString(path.Key("name"), n) ?? "Object" : "Object";
        var obj = NewObject(name, parent);
        scope.AddObject(obj);
        ApplyObjectKeys(path, keys, obj, scope);

        if (keys.TryGetValue("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                Errors.Add(path.Key("components"), $"expected a list of components, got {JsonText.Got(components)}");
            }
            else
            {
                var i = 0;
                foreach (var c in components.EnumerateArray())
                {
                    BuildComponent(doc, c, path.Key("components").Index(i++), obj, scope);
                }
            }
        }

        if (built != null)
        {
            // Handed over before the first yield, so the holder is filled even while children are
            // still to be built. Child nodes pass null, as their parent link already places them
            // in the tree.
            built.Root = obj;
        }

        // The pause comes after the object has its components and before its children, so each
        // step costs one object however deep the tree is.
        yield return 1;
        if (keys.TryGetValue("children", out var children))
        {
            // Depth is passed on unchanged because it counts templates within templates, not
            // levels of children.
            foreach (var step in BuildChildren(doc, children, path.Key("children"), obj, scope, depth))
            {
                yield return step;
            }
        }
    }

    private IEnumerable<int> BuildChildren(ParsedDocument doc, JsonElement children, ContentLocation path, SceneObject parent, LocalScope scope, int depth)
    {
        if (children.ValueKind != JsonValueKind.Array)
        {
            Errors.Add(path, $"expected a list of child nodes, got {JsonText.Got(children)}");
            yield break;
        }

        var i = 0;
        foreach (var child in children.EnumerateArray())
        {
            foreach (var step in BuildNode(doc, child, path.Index(i++), parent, scope, depth, null))
            {
                yield return step;
            }
        }
    }

    /// <summary>
    /// A node that copies a template: the template's document is built here in a scope of its own, then the node's
    /// name, tag, active flag and transform apply to the copy's root, and its overrides run after the template's fields.
    /// </summary>
    private IEnumerable<int> BuildInstance(ParsedDocument doc, JsonElement node, ContentLocation path, SceneObject? parent, LocalScope scope, int depth, Built? built)
    {
        var keys = Properties(path, node, InstanceKeys, "a template instance");
        if (keys == null)
        {
            yield break;
        }

        var templatePath = path.Key("template");
        // The indexer relies on BuildNode sending only nodes that have this key.
        var id = ReadString(templatePath, keys["template"]);
        if (id == null)
        {
            yield break;
        }

        if (!TemplateDocs.TryGetValue(id, out var template))
        {
            // A template that exists but failed to load gets its own message naming the file at
            // fault, so the reader is not told that it is missing.
            if (BrokenTemplates.TryGetValue(id, out var brokenFile))
            {
                Errors.Add(templatePath.File, templatePath.Path, $"the template '{id}' cannot be used: {brokenFile} has errors", through: brokenFile);
            }
            else
            {
                Errors.Add(templatePath, $"no template '{JsonText.Cut(id)}'{TemplateHint(id)} (templates are content/templates/**/*.json and content/levels/*.json)");
            }

            yield break;
        }

        // Tested before the depth limit so that a loop is reported as a loop. With A holding B and
        // B holding A, Expanding is [A, B] when A comes up again, and the message shows "A -> B ->
        // A".
        if (Expanding.Contains(id))
        {
            Errors.Add(templatePath, $"the template '{id}' contains itself ({string.Join(" -> ", Expanding)} -> {id})");
            yield break;
        }

        if (depth >= Limits.MaxInstanceDepth)
        {
            Errors.Add(templatePath, $"template instances nested deeper than {Limits.MaxInstanceDepth}");
            yield break;
        }

        var inner = new LocalScope(template.File, isScene: false);
        Expanding.Add(id);
        var made = new Built();
        // The instance's own parent is passed on, so the copy's root is created directly in its
        // final place. The instance node is not counted itself; the template's root counts once in
        // this call.
        foreach (var step in BuildNode(template, template.Root, ContentLocation.Top(template.File), parent, inner, depth + 1, made))
        {
            yield return step;
        }

        // Popped before the instance's own children are built: they belong to the outer document,
        // and may use the same template again without forming a loop.
        Expanding.RemoveAt(Expanding.Count - 1);
        if (made.Root is not { } root)
        {
            yield break;
        }

        inner.Root = root;
        // When the template's root is itself an instance, the inner call has already stored an
        // entry for this same object, and this one replaces it: the map names the outermost
        // template. AddChildren reads the entry for its error text, so it must be set before the
        // overrides.
        Map.Instances[root] = (id, inner);
        if (keys.TryGetValue("name", out var n) && ReadString(path.Key("name"), n) is { } name)
        {
            root.Name = name;
        }

        if (built != null)
        {
            built.Root = root;
        }

        // The root now belongs to both scopes: the template's, under any id given there, and this
        // document's, under the id the instance node gives.
        scope.AddObject(root);
        ApplyObjectKeys(path, keys, root, scope);
        if (keys.TryGetValue("children", out var children))
        {
            // These nodes are written in the outer document, so they use its doc, scope and depth.
            // They come after the template's own children because those are already built.
            foreach (var step in BuildChildren(doc, children, path.Key("children"), root, scope, depth))
            {
                yield return step;
            }
        }

        if (keys.TryGetValue("overrides", out var overrides))
        {
            var overridesPath = path.Key("overrides");
            var entries = Properties(overridesPath, overrides, null, "an object of \"#target.field\": value overrides");
            if (entries != null)
            {
                foreach (var (key, value) in entries)
                {
                    var keyPath = overridesPath.Key(key);
                    // Added children are built at once because they make objects; other overrides
                    // wait in FieldJobs, behind the jobs that the template's build has already
                    // queued, so the override has the last word.
                    if (key.EndsWith(OverrideReader.ChildrenMember, StringComparison.Ordinal) && key.StartsWith('#'))
                    {
                        foreach (var step in AddChildren(doc, keyPath, key, value, inner, scope, depth))
                        {
                            yield return step;
                        }
                    }
                    else
                    {
                        FieldJobs.Add(() => overrideReader.Apply(keyPath, key, value, inner, scope));
                    }
                }
            }
        }
    }

    /// <summary>"#target.children" on an object: nodes added below that object of the template, after its own children.</summary>
    private IEnumerable<int> AddChildren(ParsedDocument doc, ContentLocation path, string key, JsonElement value, LocalScope inner, LocalScope outer, int depth)
    {
        // Strips the leading '#' and the member suffix, leaving the path of the target inside the
        // template.
        var targetPath = key[1..^OverrideReader.ChildrenMember.Length];
        // The target is looked up among the template's ids, but the new nodes register theirs in
        // the outer scope, where they are written.
        switch (inner.Resolve(targetPath, Map, out var error))
        {
            case SceneObject target:
                foreach (var step in BuildChildren(doc, value, path, target, outer, depth))
                {
                    yield return step;
                }

                break;
            case null:
                Errors.Add(path, $"{error} (override targets are looked up in the template '{Map.Instances[inner.Root!].TemplateId}')");
                break;
            default:
                // A component's own field of that name.
                FieldJobs.Add(() => overrideReader.Apply(path, key, value, inner, outer));
                break;
        }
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
                // Only real JSON booleans pass; a string such as "true" is an error and the flag
                // keeps its value.
                obj.SetActiveSilently(active.GetBoolean());
            }
            else
            {
                Errors.Add(path.Key("active"), $"expected true or false, got {JsonText.Got(active)}");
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

            var t = obj.Transform;
            // Starts from the current values, so a part that is missing or fails to read stays as
            // it is. On an instance those are the template's: giving only "position" keeps the
            // template's rotation and scale.
            var position = t.LocalPosition;
            var rotation = t.LocalRotation;
            var scale = t.LocalScale;
            // The cast below cannot meet null: TryRead accepts JSON null only for reference types,
            // and Vector3 is a struct.
            if (parts.TryGetValue("position", out var p) && values.TryRead(typeof(Vector3), p, transformPath.Key("position"), NumberRange.Position, null, out var pv))
            {
                position = (Vector3)pv!;
            }

            // Read as three Euler angles and converted afterwards; rotation has no number range,
            // so this call uses the overload without one.
            if (parts.TryGetValue("rotation", out var r) && values.TryRead(typeof(Vector3), r, transformPath.Key("rotation"), null, null, out var rv))
            {
                rotation = Rotation((Vector3)rv!);
            }

            if (parts.TryGetValue("scale", out var s) && values.TryRead(typeof(Vector3), s, transformPath.Key("scale"), NumberRange.Size, null, out var sv))
            {
                scale = (Vector3)sv!;
            }

            t.SetLocal(position, rotation, scale);
        }
    }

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
            // Only a missing key is reported here; a "type" that is present but gave no string
            // leaves without a second error.
            if (!keys.ContainsKey("type"))
            {
                Errors.Add(typePath, "expected the component's type name");
            }

            return;
        }

        // Refused by name before the registry lookup, since attaching another one would give the
        // object two.
        if (typeName == nameof(Transform))
        {
            Errors.Add(typePath, "every object has its Transform: give the node a \"transform\" instead");
            return;
        }

        var type = Registry.Component(typeName);
        if (type == null)
        {
            Errors.Add(typePath, UnknownType(typeName, "component", Registry.Components.Keys));
            return;
        }

        if (Construct(type, path) is not Component component)
        {
            return;
        }

        // Attached before its fields are read, so a component whose fields turn out bad is still
        // on the object.
        obj.AttachComponent(component);
        Loaded.Add((component, path));
        if (keys.TryGetValue("id", out var idElement) && ReadString(path.Key("id"), idElement) is { } id)
        {
            RegisterId(path.Key("id"), id, component, scope);
            Map.SetComponentId(component, id);
        }

        if (keys.TryGetValue("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                component.SetEnabledSilently(enabled.GetBoolean());
            }
            else
            {
                Errors.Add(path.Key("enabled"), $"expected true or false, got {JsonText.Got(enabled)}");
            }
        }

        if (keys.TryGetValue("fields", out var fields))
        {
            var fieldsPath = path.Key("fields");
            // The job keeps the scope and reads the JSON later, so a field may refer to an id that
            // a node further down the file registers.
            FieldJobs.Add(() => values.SetFields(component, fields, fieldsPath, scope));
        }
    }

    private void RegisterId(ContentLocation path, string id, object target, LocalScope scope)
    {
        // These characters have a meaning in paths: in an override key such as "#door.speed" the
        // '.' parts the target from the field, so an id "door.left" could not be told apart from a
        // field "left" on "door".
        if (id.Length == 0 || id.Contains('/', StringComparison.Ordinal) || id.Contains('.', StringComparison.Ordinal) || id.StartsWith('['))
        {
            Errors.Add(path, $"a local id may not be empty or hold '/', '.' or a leading '[': \"{JsonText.Cut(id)}\"");
            return;
        }

        if (!scope.TryRegister(id, target))
        {
            Errors.Add(path, $"the local id '{id}' is used twice in this file");
        }
    }

    private bool CountObject(ContentLocation path)
    {
        if (tooManyObjects)
        {
            return false;
        }

        // With a limit of 100, the 101st object adds the one error and is refused, and later ones
        // stop at the flag above.
        if (++objectCount > Limits.MaxObjects)
        {
            tooManyObjects = true;
            Errors.Add(path, $"the content builds more than {Limits.MaxObjects} objects (template instances included)");
            return false;
        }

        return true;
    }

    private SceneObject NewObject(string name, SceneObject? parent)
    {
        // Only the first parentless object of a build takes the waiting root, and clearing the
        // field makes sure of that. If the template's root is an instance, the parent is still
        // null in the inner build, so the object goes to the right node there as well.
        if (parent == null && reusedRoot is { } reused)
        {
            reusedRoot = null;
            reused.Name = name;
            return reused;
        }

        var obj = parent == null ? World.CreateTemplate(name) : World.CreateTemplate(name, parent);
        // Only roots are listed; objects below them are reached through their parent.
        if (parent == null)
        {
            Created.Add(obj);
        }

        return obj;
    }

    private static Quaternion Rotation(Vector3 euler) => Euler.ToQuaternion(euler);
}

using System.Globalization;
using System.Text.Json.Nodes;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>
/// Names what a written document refers to. References are filled in last, once it is known which nodes they need
/// an id on: a target keeps its loaded id, else is named by a unique name or a path from the nearest node of this
/// file; objects of other files are named through their template.
/// </summary>
internal sealed class ReferenceNamer(ContentMap map, LocalScope? scope)
{
    private readonly HashSet<SceneObject> roots = new(ReferenceEqualityComparer.Instance);
    private readonly List<(JsonNode Holder, string? Key, int Index, object Target, Type FieldType)> pending = new();
    private readonly Dictionary<SceneObject, JsonObject> nodes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, string> newIds = new(ReferenceEqualityComparer.Instance);

    /// <summary>A root of the document being written: references below it are local ("#...").</summary>
    public void AddRoot(SceneObject root) => roots.Add(root);

    /// <summary>The node written for an object, which may need an id once references are named.</summary>
    public void AddNode(SceneObject obj, JsonObject node) => nodes[obj] = node;

    /// <summary>A reference to fill in at <see cref="Finish"/>, in the holder's key or at its index.</summary>
    public void Defer(JsonNode holder, string? key, int index, object target, Type fieldType) => pending.Add((holder, key, index, target, fieldType));

    /// <summary>Fills in every reference, then gives the nodes they name the ids they need.</summary>
    public void Finish()
    {
        foreach (var (holder, key, index, target, fieldType) in pending)
        {
            var value = Reference(target, fieldType);
            if (key != null)
            {
                ((JsonObject)holder)[key] = value;
            }
            else
            {
                ((JsonArray)holder)[index] = value;
            }
        }

        foreach (var (obj, node) in nodes)
        {
            if ((newIds.GetValueOrDefault(obj) ?? scope?.IdOf(obj)) is { } id)
            {
                // After "template" on an instance, first on a plain node.
                node.Insert(node.ContainsKey("template") ? 1 : 0, "id", id);
            }
        }
    }

    private JsonNode Reference(object target, Type fieldType)
    {
        if (target is Asset asset)
        {
            return map.AssetIds.TryGetValue(asset, out var id)
                ? JsonValue.Create("@" + id)
                : throw new InvalidOperationException($"Write: the asset {asset} was not loaded from content.");
        }

        var obj = target as SceneObject ?? ((Component)target).SceneObject;
        var root = obj.Transform.Root.SceneObject;
        if (roots.Contains(root) && scope != null)
        {
            return JsonValue.Create("#" + LocalPath(target, obj, fieldType));
        }

        if (map.TemplateIds.TryGetValue(root, out var templateId))
        {
            var reference = new JsonObject { ["template"] = templateId };
            if (target != root)
            {
                var templateScope = map.DocumentScopes[root];
                reference["ref"] = "#" + (target is Component c ? TemplateComponentPath(c, templateScope) : TemplatePath(obj, templateScope));
            }

            return reference;
        }

        throw new InvalidOperationException($"Write: '{obj.Path}' is neither in this file nor in a template, so it cannot be referenced.");
    }

    /// <summary>A "#" path inside this file: an id, a unique name, or a path from the nearest node of this file.</summary>
    private string LocalPath(object target, SceneObject obj, Type fieldType)
    {
        if (scope!.IdOf(target) is { } id)
        {
            return id;
        }

        var objectPath = ObjectPath(obj);
        if (target is not Component component)
        {
            return objectPath;
        }

        var picksItself = (typeof(Component).IsAssignableFrom(fieldType) || fieldType.IsInterface) && obj.GetComponent(fieldType) == component;
        return picksItself ? objectPath : objectPath + "/" + Selector(component);
    }

    private string ObjectPath(SceneObject obj)
    {
        if (scope!.IdOf(obj) is { } id)
        {
            return id;
        }

        var anchor = obj;
        while (!scope.Contains(anchor))
        {
            anchor = anchor.Parent!;
        }

        var head = scope.IdOf(anchor) ?? newIds.GetValueOrDefault(anchor);
        if (head == null && scope.IsUniqueName(anchor.Name) && IsPlainName(anchor.Name))
        {
            head = anchor.Name;
        }

        head ??= newIds[anchor] = NewId(anchor);
        return head + StepsDown(anchor, obj);
    }

    /// <summary>A path from a template's root ("/..."), or its own id in the template.</summary>
    public static string TemplatePath(SceneObject obj, LocalScope templateScope)
    {
        if (templateScope.IdOf(obj) is { } id)
        {
            return id;
        }

        var steps = StepsDown(templateScope.Root!, obj);
        return steps.Length == 0 ? "/" : steps;
    }

    public static string TemplateComponentPath(Component component, LocalScope templateScope)
    {
        if (templateScope.IdOf(component) is { } id)
        {
            return id;
        }

        var objectPath = TemplatePath(component.SceneObject, templateScope);
        return (objectPath == "/" ? "" : objectPath) + "/" + Selector(component);
    }

    private static string StepsDown(SceneObject from, SceneObject to)
    {
        var steps = new List<string>();
        for (var o = to; o != from; o = o.Parent!)
        {
            var siblings = o.Parent!.Transform.Children;
            var unique = IsPlainName(o.Name) && siblings.Count(s => s.SceneObject.Name == o.Name) == 1;
            steps.Insert(0, unique ? o.Name : $"[{o.Transform.SiblingIndex}]");
        }

        return steps.Count == 0 ? "" : "/" + string.Join('/', steps);
    }

    /// <summary>"Type", or "Type[k]" when the object has several of that type or a child of that name.</summary>
    private static string Selector(Component component)
    {
        var obj = component.SceneObject;
        var name = component.GetType().Name;
        var same = obj.Components.Where(c => c.GetType() == component.GetType()).ToList();
        var clash = obj.Transform.Children.Any(c => c.SceneObject.Name == name);
        return same.Count == 1 && !clash ? name : $"{name}[{same.IndexOf(component)}]";
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && !name.Contains('/', StringComparison.Ordinal) && !name.StartsWith('[');

    private string NewId(SceneObject obj)
    {
        var letters = new string(obj.Name.Where(char.IsAsciiLetterOrDigit).ToArray());
        var stem = letters.Length == 0 ? "object" : char.ToLowerInvariant(letters[0]) + letters[1..];
        var candidate = stem;
        for (var n = 2; scope!.HasId(candidate) || !scope.IsFreeName(candidate) || newIds.ContainsValue(candidate); n++)
        {
            candidate = stem + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }
}

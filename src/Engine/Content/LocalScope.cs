using System.Globalization;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>
/// The "#local" names of one document or one expanded template instance: local ids of objects and
/// components, and the names of the objects whose nodes it holds. A path "#a/b/C" starts at an id or a
/// unique object name ("#/..." at a template's root), goes down by child names (or "[i]" indices), and may
/// end at a component by local id or type name ("Type" or "Type[k]").
/// </summary>
internal sealed class LocalScope
{
    private readonly Dictionary<string, object> ids = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> idOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<SceneObject>> names = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> objects = new(ReferenceEqualityComparer.Instance);

    public LocalScope(string file, bool isScene)
    {
        File = file;
        IsScene = isScene;
    }

    public string File { get; }

    public bool IsScene { get; }

    /// <summary>The root of a template document (null for scenes and asset files).</summary>
    public SceneObject? Root { get; set; }

    public IReadOnlyCollection<SceneObject> Objects => objects;

    public bool TryRegister(string id, object target)
    {
        if (!ids.TryAdd(id, target))
        {
            return false;
        }

        idOf[target] = id;
        return true;
    }

    public string? IdOf(object target) => idOf.GetValueOrDefault(target);

    public bool HasId(string id) => ids.ContainsKey(id);

    /// <summary>True when no object of this document bears the name (so it can serve as a new id).</summary>
    public bool IsFreeName(string name) => !names.ContainsKey(name);

    /// <summary>Records an object whose node is written in this document (an instance's root included).</summary>
    public void AddObject(SceneObject obj)
    {
        objects.Add(obj);
        if (!names.TryGetValue(obj.Name, out var list))
        {
            names[obj.Name] = list = new List<SceneObject>(1);
        }

        list.Add(obj);
    }

    public bool Contains(SceneObject obj) => objects.Contains(obj);

    /// <summary>True when the name picks exactly one object of this document.</summary>
    public bool IsUniqueName(string name) => names.TryGetValue(name, out var list) && list.Count == 1 && !ids.ContainsKey(name);

    /// <summary>The object or component a "#" reference names (without the '#'), or null with the reason.</summary>
    public object? Resolve(string path, ContentMap map, out string error)
    {
        error = "";
        if (path.Length == 0)
        {
            error = "an empty reference '#'";
            return null;
        }

        var segments = path.Split('/');
        object? current;
        var start = 1;
        if (segments[0].Length == 0)
        {
            if (Root == null)
            {
                error = $"'#{path}': '#/' names a template's root, and this file is not a template";
                return null;
            }

            current = Root;
            if (segments.Length == 2 && segments[1].Length == 0)
            {
                return current;
            }
        }
        else if (ids.TryGetValue(segments[0], out var byId))
        {
            current = byId;
        }
        else if (names.TryGetValue(segments[0], out var byName))
        {
            if (byName.Count > 1)
            {
                error = $"'#{path}': {byName.Count} objects here are named '{segments[0]}'; give one an \"id\"";
                return null;
            }

            current = byName[0];
        }
        else
        {
            error = $"'#{path}' does not resolve: no object or component with id or name '{segments[0]}' in this file{NameHint.Suffix(segments[0], ids.Keys.Concat(names.Keys))}";
            return null;
        }

        for (var i = start; i < segments.Length; i++)
        {
            var segment = segments[i];
            if (current is not SceneObject obj)
            {
                error = $"'#{path}': '{segments[i - 1]}' is a component; nothing lies below it";
                return null;
            }

            if (segment.Length == 0)
            {
                error = $"'#{path}' has an empty step";
                return null;
            }

            var child = Child(obj, segment, out var childError);
            if (childError.Length > 0)
            {
                error = $"'#{path}': {childError}";
                return null;
            }

            if (child != null)
            {
                current = child;
                continue;
            }

            var component = i == segments.Length - 1 ? ComponentOn(obj, segment, map) : null;
            if (component == null)
            {
                error = $"'#{path}': '{obj.Name}' has no child{(i == segments.Length - 1 ? " or component" : "")} '{segment}'";
                return null;
            }

            current = component;
        }

        return current;
    }

    /// <summary>"[i]" picks a child by index; a name must be unique among the children.</summary>
    private static SceneObject? Child(SceneObject obj, string segment, out string error)
    {
        error = "";
        var children = obj.Transform.Children;
        if (segment[0] == '[' && segment[^1] == ']')
        {
            if (!int.TryParse(segment.AsSpan(1, segment.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= children.Count)
            {
                error = $"'{obj.Name}' has no child {segment}";
                return null;
            }

            return children[index].SceneObject;
        }

        SceneObject? found = null;
        foreach (var child in children)
        {
            if (child.SceneObject.Name == segment)
            {
                if (found != null)
                {
                    error = $"'{obj.Name}' has several children named '{segment}'; use [index]";
                    return null;
                }

                found = child.SceneObject;
            }
        }

        return found;
    }

    private static Component? ComponentOn(SceneObject obj, string selector, ContentMap map)
    {
        foreach (var c in obj.Components)
        {
            if (map.ComponentId(c) == selector)
            {
                return c;
            }
        }

        var name = selector;
        var k = 0;
        var bracket = selector.IndexOf('[', StringComparison.Ordinal);
        if (bracket > 0 && selector[^1] == ']')
        {
            if (!int.TryParse(selector.AsSpan(bracket + 1, selector.Length - bracket - 2), NumberStyles.None, CultureInfo.InvariantCulture, out k))
            {
                return null;
            }

            name = selector[..bracket];
        }

        foreach (var c in obj.Components)
        {
            if (c.GetType().Name == name && k-- == 0)
            {
                return c;
            }
        }

        return null;
    }
}

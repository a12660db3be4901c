/*
 * Checks two loads in two passes: shape first, then values. Difference has Pair walk each template
 * and scene tree and record in one shared map which object, component and asset of the first load
 * answers to which of the second. Only then do Objects and Fields compare values, handing that map
 * to ContentValues.Equal. Each helper returns null for no difference or a reason for the first
 * one, and Difference puts the template, scene root or asset in front of it.
 */
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>Compares two loads of the same content: assets, templates and scenes, object by object and field by field.</summary>
public static class ContentCompare
{
    /// <summary>The first difference found, described with its place, or null when both loads are the same.</summary>
    public static string? Difference(LoadedContent a, LoadedContent b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // Keys go by identity, so two separate objects that count as equal still get an entry
        // each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        if (!a.Assets.Keys.Order(StringComparer.Ordinal).SequenceEqual(b.Assets.Keys.Order(StringComparer.Ordinal)))
        {
            return "the asset ids differ";
        }

        // The id sets matched above, so looking up each id in b succeeds.
        foreach (var (id, asset) in a.Assets)
        {
            map[asset] = b.Assets[id];
        }

        var pairs = new List<(SceneObject A, SceneObject B, string Where)>();
        if (!a.Templates.Keys.Order(StringComparer.Ordinal).SequenceEqual(b.Templates.Keys.Order(StringComparer.Ordinal)))
        {
            return "the template ids differ";
        }

        foreach (var (id, root) in a.Templates)
        {
            pairs.Add((root, b.Templates[id], $"template '{id}'"));
        }

        foreach (var (file, roots) in a.Scenes)
        {
            // A file missing from b or a different root count ends here, which keeps other[i] in
            // range below. Roots pair by position, so their order counts.
            if (!b.Scenes.TryGetValue(file, out var other) || other.Count != roots.Count)
            {
                return $"{file}: the scenes' roots differ";
            }

            for (var i = 0; i < roots.Count; i++)
            {
                pairs.Add((roots[i], other[i], $"{file} root {i}"));
            }
        }

        // Every tree is paired before any field is compared, so the map is complete whichever tree
        // a field's value belongs to.
        foreach (var (x, y, where) in pairs)
        {
            if (Pair(x, y, map) is { } structure)
            {
                return $"{where}: {structure}";
            }
        }

        foreach (var (id, asset) in a.Assets)
        {
            if (Fields(asset, b.Assets[id], map) is { } field)
            {
                return $"asset '@{id}': {field}";
            }
        }

        foreach (var (x, y, where) in pairs)
        {
            if (Objects(x, y, map) is { } field)
            {
                return $"{where}: {field}";
            }
        }

        return null;
    }

    /// <summary>Pairs two trees of the same shape object by object and component by component; the reason when they differ in shape.</summary>
    internal static string? Pair(SceneObject a, SceneObject b, Dictionary<object, object> map) => Pair(a, b, map, null);

    /// <summary>
    /// Pairs a template with an instance of it, which may have children of its own after the template's: each object
    /// of the instance that has them is listed in <paramref name="added"/> with the template object it pairs with.
    /// </summary>
    internal static string? Pair(SceneObject a, SceneObject b, Dictionary<object, object> map, List<(SceneObject Template, SceneObject Instance)>? added)
    {
        // With 2 children in a and 3 in b, extra is 1, accepted only when the caller passes a
        // list; with 1 in b it is -1 and always refused.
        var extra = b.Transform.ChildCount - a.Transform.ChildCount;
        if (a.Components.Count != b.Components.Count || extra < 0 || (extra > 0 && added == null))
        {
            return $"'{a.Path}' has a different number of components or children";
        }

        if (extra > 0)
        {
            added!.Add((a, b));
        }

        // Entries are written on the way down and stay after a mismatch further on, so the map is
        // complete only when the result is null.
        map[a] = b;
        for (var i = 0; i < a.Components.Count; i++)
        {
            // The exact runtime type must match, position by position; a subclass does not pass.
            if (a.Components[i].GetType() != b.Components[i].GetType())
            {
                return $"'{a.Path}' component {i} is a {a.Components[i].GetType().Name} and a {b.Components[i].GetType().Name}";
            }

            map[a.Components[i]] = b.Components[i];
        }

        // The bound is a's child count, so extra children of b, which come last, stay unpaired.
        for (var i = 0; i < a.Transform.ChildCount; i++)
        {
            if (Pair(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject, map, added) is { } reason)
            {
                return reason;
            }
        }

        return null;
    }

    /// <summary>
    /// Relies on Pair having accepted the same two trees without extras: it indexes b's components
    /// and children by a's counts and checks neither.
    /// </summary>
    private static string? Objects(SceneObject a, SceneObject b, Dictionary<object, object> map)
    {
        var (ta, tb) = (a.Transform, b.Transform);
        if (a.Name != b.Name || a.Tag != b.Tag || a.Active != b.Active)
        {
            return $"'{a.Path}' differs in name, tag or active flag";
        }

        if (ta.LocalPosition != tb.LocalPosition || ta.LocalScale != tb.LocalScale || !ContentValues.SameRotation(ta.LocalRotation, tb.LocalRotation))
        {
            return $"'{a.Path}' differs in its transform";
        }

        for (var i = 0; i < a.Components.Count; i++)
        {
            if (a.Components[i].Enabled != b.Components[i].Enabled)
            {
                return $"'{a.Path}' component {i} differs in its enabled flag";
            }

            if (Fields(a.Components[i], b.Components[i], map) is { } field)
            {
                return $"'{a.Path}' {a.Components[i].GetType().Name}: {field}";
            }
        }

        for (var i = 0; i < a.Transform.ChildCount; i++)
        {
            if (Objects(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject, map) is { } reason)
            {
                return reason;
            }
        }

        return null;
    }

    /// <summary>
    /// The field list comes from a's runtime type and is read from b as well, so both must share
    /// that type.
    /// </summary>
    private static string? Fields(object a, object b, Dictionary<object, object> map)
    {
        foreach (var field in SerializedFields.For(a.GetType()))
        {
            if (!ContentValues.Equal(field.GetValue(a), field.GetValue(b), map, loose: true))
            {
                return $"the field '{field.Name}' differs";
            }
        }

        return null;
    }
}

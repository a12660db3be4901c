using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// Swaps the templates and levels of running content for those of new files. The new files are loaded apart, as at
/// start, and checked whole; with any error nothing changes. Otherwise the new templates are pointed at the live
/// assets (so the running game's variables, channels and saved values stay), the live assets and scene are pointed
/// at the new templates, and the old templates are dropped. Asset and scene files are checked but not applied:
/// their objects hold the running game's state, so their edits wait for the next start.
/// </summary>
public static class ContentReloader
{
    /// <summary>
    /// The content now live (<paramref name="live"/> itself when nothing could change), and the errors that kept the
    /// old content. Runs on the main thread, between frames' work like any other code that instantiates.
    /// </summary>
    public static (LoadedContent Content, IReadOnlyList<ContentError> Errors) Apply(LoadedContent live, ContentSource source, TypeRegistry? registry = null)
    {
        ArgumentNullException.ThrowIfNull(live);
        ArgumentNullException.ThrowIfNull(source);
        var world = live.World;
        var scenes = live.CommittedScene is { } scene ? new[] { scene } : Array.Empty<string>();
        var fresh = ContentLoader.Load(world, source, scenes, registry);
        if (fresh.HasErrors)
        {
            fresh.Discard();
            return (live, fresh.Errors);
        }

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var errors = new List<ContentError>();
        var replacedAssets = new Dictionary<Asset, Asset>(ReferenceEqualityComparer.Instance);
        foreach (var (id, asset) in fresh.Assets)
        {
            if (!live.Assets.TryGetValue(id, out var running))
            {
                continue;
            }

            if (running.GetType() != asset.GetType())
            {
                errors.Add(new ContentError(fresh.Map.AssetFiles[asset], "$", $"the asset '@{id}' is a {running.GetType().Name} in the running game and a {asset.GetType().Name} in the file: restart the game to change an asset's type"));
                continue;
            }

            map[asset] = running;
            replacedAssets[asset] = running;
        }

        if (errors.Count > 0)
        {
            fresh.Discard();
            return (live, errors);
        }

        var replacedTemplates = new List<SceneObject>();
        foreach (var (id, old) in live.Templates)
        {
            if (fresh.Templates.TryGetValue(id, out var replacement))
            {
                Pair(old, replacement, map);
                replacedTemplates.Add(old);
            }
        }

        foreach (var root in fresh.Templates.Values)
        {
            RebindTree(root, map);
        }

        foreach (var asset in fresh.Assets.Values.Where(a => !replacedAssets.ContainsKey(a)).Concat(live.Assets.Values))
        {
            ReferenceRebinder.Rebind(asset, map);
        }

        foreach (var root in world.RootTransforms.ToList())
        {
            RebindTree(root.SceneObject, map);
        }

        foreach (var old in replacedTemplates)
        {
            if (!old.IsDestroyed && !old.InScene)
            {
                world.DiscardTemplate(old);
            }
        }

        fresh.BecomeLive(live, replacedAssets);
        return (fresh, Array.Empty<ContentError>());
    }

    private static void RebindTree(SceneObject root, Dictionary<object, object> map)
    {
        foreach (var obj in root.SelfAndDescendants())
        {
            foreach (var component in obj.Components)
            {
                if (component is not Transform)
                {
                    ReferenceRebinder.Rebind(component, map);
                }
            }
        }
    }

    /// <summary>Pairs an old tree with its new one: components by type and order, children by position or else by name.</summary>
    private static void Pair(SceneObject old, SceneObject fresh, Dictionary<object, object> map)
    {
        map[old] = fresh;
        map[old.Transform] = fresh.Transform;
        foreach (var group in old.Components.Where(c => c is not Transform).GroupBy(c => c.GetType()))
        {
            var matches = fresh.Components.Where(c => c.GetType() == group.Key).ToList();
            var k = 0;
            foreach (var component in group)
            {
                if (k < matches.Count)
                {
                    map[component] = matches[k++];
                }
            }
        }

        var oldChildren = old.Transform.Children.Select(t => t.SceneObject).ToList();
        var newChildren = fresh.Transform.Children.Select(t => t.SceneObject).ToList();
        var taken = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < oldChildren.Count; i++)
        {
            var child = oldChildren[i];
            var match = i < newChildren.Count && newChildren[i].Name == child.Name && !taken.Contains(newChildren[i])
                ? newChildren[i]
                : newChildren.FirstOrDefault(c => c.Name == child.Name && !taken.Contains(c));
            if (match != null)
            {
                taken.Add(match);
                Pair(child, match, map);
            }
        }
    }
}

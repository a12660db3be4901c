using System.Numerics;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Scene;

/// <summary>
/// How trees enter the scene: an instantiated copy placed under its parent or as a root, a loaded scene's template
/// trees adopted as they are, and a tree that never entered dropped without hooks.
/// </summary>
internal static class SceneEntry
{
    /// <summary>The copy behind <see cref="World.Instantiate(SceneObject, Transform?, Vector3?, Quaternion?)"/>: copied, placed, then made live.</summary>
    public static SceneObject Instantiate(World world, SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Place(world, template, Instantiator.Copy(template, world), parent, position, rotation);

    /// <summary>A copy made ahead (<see cref="PreparedCopy"/>), finished and registered now, then placed as a fresh one would be.</summary>
    public static SceneObject Instantiate(World world, PreparedCopy prepared, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Place(world, prepared.Template, prepared.TakeRegistered(), parent, position, rotation);

    private static SceneObject Place(World world, SceneObject template, SceneObject copy, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var placeAtSource = parent == null && template.Parent != null && template.InScene;
        var sourcePosition = template.Transform.Position;
        var sourceRotation = template.Transform.Rotation;

        world.TemplateRoots.Remove(copy.Transform);
        if (parent != null)
        {
            // Under a template the copy stays a template: loaders nest templates this way.
            if (parent.SceneObject.InScene)
            {
                copy.EnterScene();
            }

            copy.Transform.AttachTo(parent);
        }
        else
        {
            copy.EnterScene();
            world.Roots.Add(copy.Transform);
            world.RootAwaitingStart = true;
        }

        if (placeAtSource)
        {
            copy.Transform.Position = sourcePosition;
            copy.Transform.Rotation = sourceRotation;
        }

        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }

        if (rotation.HasValue)
        {
            copy.Transform.Rotation = rotation.Value;
        }

        world.Lifecycle.RefreshActivation(copy);
        return copy;
    }

    /// <summary>
    /// Moves freshly built template trees (a loaded scene) into the scene as they are, so references between
    /// them stay: all roots enter first, then each root's hooks run in order, as Instantiate would run them.
    /// </summary>
    public static void Adopt(World world, IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.InScene || root.Parent != null)
            {
                throw new InvalidOperationException($"AdoptIntoScene: '{root.Path}' is not a template root.");
            }

            world.TemplateRoots.Remove(root.Transform);
            root.EnterScene();
            world.Roots.Add(root.Transform);
        }

        foreach (var root in roots)
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                foreach (var component in obj.Components)
                {
                    if (component is not Transform)
                    {
                        world.Lifecycle.Added(component);
                    }
                }
            }
        }

        foreach (var root in roots)
        {
            world.Lifecycle.RefreshActivation(root);
        }
    }

    /// <summary>Drops a template tree that never entered the scene (a load that failed): no hooks run.</summary>
    public static void Discard(SceneObject root)
    {
        if (root.InScene)
        {
            throw new InvalidOperationException($"DiscardTemplate: '{root.Path}' is in the scene; destroy it instead.");
        }

        root.PendingBuild = null;

        foreach (var obj in root.SelfAndDescendants())
        {
            foreach (var component in obj.Components)
            {
                component.State = ComponentState.Destroyed;
            }

            obj.IsDestroyed = true;
        }

        root.Transform.DetachFromTree();
    }

    public static int IndexOfComponent(SceneObject root, Component component, out List<int> path)
    {
        path = new List<int>();
        for (var o = component.SceneObject; o != root; o = o.Parent!)
        {
            if (o.Parent == null)
            {
                throw new InvalidOperationException("Instantiate: the component is not below the template root.");
            }

            path.Insert(0, o.Transform.SiblingIndex);
        }

        var list = component.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == component)
            {
                return i;
            }
        }

        throw new InvalidOperationException("Instantiate: the component is not on its object.");
    }

    public static Component ComponentAt(SceneObject root, List<int> path, int index)
    {
        var o = root;
        foreach (var i in path)
        {
            o = o.Transform.GetChild(i).SceneObject;
        }

        return o.Components[index];
    }
}

namespace Vantrel.Engine.Scene;

public sealed partial class World
{
    /// <summary>
    /// Moves freshly built template trees (a loaded scene) into the scene as they are, so references between
    /// them stay: all roots enter first, then each root's hooks run in order, as Instantiate would run them.
    /// </summary>
    internal void AdoptIntoScene(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.InScene || root.Parent != null)
            {
                throw new InvalidOperationException($"AdoptIntoScene: '{root.Path}' is not a template root.");
            }

            TemplateRoots.Remove(root.Transform);
            root.EnterScene();
            Roots.Add(root.Transform);
        }

        foreach (var root in roots)
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                foreach (var component in obj.Components)
                {
                    if (component is not Transform)
                    {
                        ComponentAdded(component);
                    }
                }
            }
        }

        foreach (var root in roots)
        {
            RefreshActivation(root);
        }
    }

    /// <summary>Drops a template tree that never entered the scene (a load that failed): no hooks run.</summary>
    internal void DiscardTemplate(SceneObject root)
    {
        if (root.InScene)
        {
            throw new InvalidOperationException($"DiscardTemplate: '{root.Path}' is in the scene; destroy it instead.");
        }

        foreach (var obj in root.SelfAndDescendants())
        {
            foreach (var component in obj.Components)
            {
                component.IsDestroyed = true;
            }

            obj.IsDestroyed = true;
        }

        root.Transform.DetachFromTree();
    }
}

using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// Counts the units of a side in play: units on active objects, so those hidden inside a finish or taken out of play
/// are not counted. A walk of the scene that allocates nothing; cheap enough to sample a few times a second.
/// </summary>
public static class CrowdCensus
{
    public static int Count(World world, Variable? side)
    {
        var count = 0;
        var roots = world.RootTransforms;
        for (var i = 0; i < roots.Count; i++)
        {
            count += CountBelow(roots[i], side);
        }

        return count;
    }

    private static int CountBelow(Transform transform, Variable? side)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInTree)
        {
            return 0;
        }

        var count = 0;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Minion { IsDestroyed: false } unit && unit.Side == side)
            {
                count++;
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            count += CountBelow(children[i], side);
        }

        return count;
    }
}

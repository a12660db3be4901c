using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>The order in which a walk of the scene meets components, for breaking a tie as a search of the scene would.</summary>
public static class SceneOrder
{
    /// <summary>
    /// Whether <paramref name="a"/> comes before <paramref name="b"/> in a walk of the scene: roots in order, each object
    /// before its children, children and components in order (the order of <see cref="World.FindAll{T}"/>).
    /// </summary>
    public static bool Before(Component a, Component b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var oa = a.SceneObject;
        var ob = b.SceneObject;
        if (ReferenceEquals(oa, ob))
        {
            return IndexOf(oa, a) < IndexOf(oa, b);
        }

        Transform x = oa.Transform, y = ob.Transform;
        int dx = Depth(x), dy = Depth(y);
        for (; dx > dy; dx--) x = x.Parent!;
        for (; dy > dx; dy--) y = y.Parent!;

        // One holds the other: the parent is met first.
        if (ReferenceEquals(x, y))
        {
            return ReferenceEquals(x, oa.Transform);
        }

        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.SiblingIndex < y.SiblingIndex;
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    private static int IndexOf(SceneObject obj, Component c)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], c)) return i;
        }

        return -1;
    }
}

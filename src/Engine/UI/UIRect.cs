using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>An axis-aligned rectangle with y up: <see cref="Min"/> is its bottom-left corner.</summary>
public readonly record struct UIRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size / 2;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    public UIRect Scaled(float factor) => new(Min * factor, Size * factor);

    /// <summary>The same rectangle with a size of no negative side.</summary>
    public UIRect Normalized()
    {
        var min = Vector2.Min(Min, Min + Size);
        return new UIRect(min, Vector2.Max(Min, Min + Size) - min);
    }

    /// <summary>The smallest rectangle holding the four corners of this one as the matrix maps them.</summary>
    public UIRect Bounds(Matrix3x2 map)
    {
        var a = ExactMath.TransformPoint(Min, map);
        var b = ExactMath.TransformPoint(new Vector2(Min.X + Size.X, Min.Y), map);
        var c = ExactMath.TransformPoint(new Vector2(Min.X, Min.Y + Size.Y), map);
        var d = ExactMath.TransformPoint(Min + Size, map);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        return new UIRect(min, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) - min);
    }
}

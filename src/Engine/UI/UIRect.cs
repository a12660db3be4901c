using System.Numerics;

namespace Vantrel.Engine.UI;

/// <summary>An axis-aligned rectangle with y up: <see cref="Min"/> is its bottom-left corner.</summary>
public readonly record struct UIRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size / 2;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    public UIRect Scaled(float factor) => new(Min * factor, Size * factor);
}

/*
 * Keeps a box's unscaled side lengths, and gives the base collider half of each, scaled, whenever
 * it builds world geometry.
 */
using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>A box of <see cref="Size"/> in the object's local axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized]
    [Size]
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // The negated test also catches NaN, and an infinite side makes the sum infinite; zero
            // sides pass.
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "BoxCollider.Size must be finite with no negative side.");
            }

            size = value;
            Changed();
        }
    }

    private protected override ShapeKind KindOf() => ShapeKind.Box;

    /// <summary>
    /// A size of (2, 4, 6) at scale 1 gives (1, 2, 3).
    /// </summary>
    private protected override void FillDimensions(ref ColliderGeometry geometry, Vector3 scale) =>
        geometry.HalfExtents = Vector3.Abs(size) * scale * 0.5f;
}

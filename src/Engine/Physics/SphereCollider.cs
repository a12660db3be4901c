/*
 * Stores a sphere's unscaled radius and gives the Collider base its shape kind and scaled radius.
 */
using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized]
    [Size]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // Changed comes after the store, and runs even when the value is the same.
            radius = CheckLength(value, "SphereCollider.Radius");
            Changed();
        }
    }

    private protected override ShapeKind KindOf() => ShapeKind.Sphere;

    /// <summary>
    /// A radius of 0.5 at scale (1, 3, 2) gives 1.5; a negative radius counts by its size.
    /// </summary>
    private protected override void FillDimensions(ref ColliderGeometry geometry, Vector3 scale) =>
        geometry.Radius = float.Abs(radius) * float.Max(scale.X, float.Max(scale.Y, scale.Z));
}

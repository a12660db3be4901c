using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>
/// A capsule: a segment along <see cref="Direction"/> swept by a sphere. <see cref="Height"/> is the whole
/// length, caps included; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    // Turn local Y, the axis Jitter2's capsule runs along, onto local X or Z.
    private static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -float.Pi / 2f);
    private static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2f);

    [Serialized]
    [Size]
    private float radius = 0.5f;

    [Serialized]
    [Size]
    private float height = 2f;

    [Serialized]
    private CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckLength(value, "CapsuleCollider.Radius");
            Changed();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = CheckLength(value, "CapsuleCollider.Height");
            Changed();
        }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set
        {
            direction = value;
            Changed();
        }
    }

    private protected override ShapeKind KindOf() => ShapeKind.Capsule;

    private protected override void FillDimensions(ref ColliderGeometry geometry, Vector3 scale)
    {
        float along;
        float across;
        switch (direction)
        {
            case CapsuleAxis.X:
                along = scale.X;
                across = float.Max(scale.Y, scale.Z);
                geometry.Rotation *= YToX;
                break;
            case CapsuleAxis.Z:
                along = scale.Z;
                across = float.Max(scale.X, scale.Y);
                geometry.Rotation *= YToZ;
                break;
            default:
                along = scale.Y;
                across = float.Max(scale.X, scale.Z);
                break;
        }

        geometry.Radius = float.Abs(radius) * across;
        geometry.HalfLength = float.Max(0f, (float.Abs(height) * along * 0.5f) - geometry.Radius);
    }
}

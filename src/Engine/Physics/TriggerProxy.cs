using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>
/// One registered collider in the trigger broad phase, with the pose and shape it was last seen at.
/// A new proxy is made each time a collider registers, so a pair remembered with an old proxy is stale.
/// </summary>
internal sealed class TriggerProxy
{
    private readonly Transform transform;

    public TriggerProxy(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
        Owner = collider.SceneObject;
        transform = collider.Transform;
    }

    public Collider Collider { get; }

    public SceneObject Owner { get; }

    /// <summary>Stable id: pairs and events are ordered by it.</summary>
    public int Id { get; }

    public bool Live { get; set; } = true;

    public bool IsTrigger;

    /// <summary>Shape or trigger flag changed since the last step.</summary>
    public bool ConfigDirty = true;

    public ColliderGeometry Geometry;

    public Vector3 Min;

    public Vector3 Max;

    /// <summary>The rigid body the collider moves with, if any: colliders of one body never pair.</summary>
    public Rigidbody? Body;

    /// <summary>Position in the contacts' proxy list, for removal without a search.</summary>
    public int ListIndex;

    private Matrix4x4 lastMatrix;
    private Vector3 centerOffset;
    private Vector3 boundsExtent;

    /// <summary>Reads the collider's pose and shape again if its object moved or it changed since the last read.</summary>
    public void Refresh()
    {
        var matrix = transform.LocalToWorldMatrix;
        if (!ConfigDirty && matrix == lastMatrix)
        {
            return;
        }

        if (!ConfigDirty && SameTurnAndScale(matrix, lastMatrix))
        {
            // Moved without turning or scaling, as crowds mostly do: place the same shape at the new origin
            // (from the offsets, so no rounding piles up over many steps).
            lastMatrix = matrix;
            Geometry.Center = matrix.Translation + centerOffset;
            Min = Geometry.Center - boundsExtent;
            Max = Geometry.Center + boundsExtent;
            return;
        }

        ConfigDirty = false;
        lastMatrix = matrix;
        IsTrigger = Collider.IsTrigger;
        Geometry = Collider.ComputeGeometry(matrix);
        Geometry.Bounds(out Min, out Max);
        centerOffset = Geometry.Center - matrix.Translation;
        boundsExtent = (Max - Min) * 0.5f;
    }

    private static bool SameTurnAndScale(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13
        && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23
        && a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;
}

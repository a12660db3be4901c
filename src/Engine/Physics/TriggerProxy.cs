using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Vantrel.Engine.Physics;

/// <summary>
/// One registered collider's entry in the trigger tree, with the pose and shape it was last seen at.
/// A new proxy is made each time a collider registers, so a pair remembered with an old proxy is stale.
/// </summary>
internal sealed class TriggerProxy : IDynamicTreeProxy
{
    public TriggerProxy(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
    }

    public Collider Collider { get; }

    /// <summary>Stable id: pairs and events are ordered by it.</summary>
    public int Id { get; }

    public bool Live { get; set; } = true;

    public bool IsTrigger;

    /// <summary>Shape or trigger flag changed since the last step.</summary>
    public bool ConfigDirty = true;

    public ColliderGeometry Geometry;

    public Matrix4x4 LastMatrix;

    /// <summary>The rigid body the collider moves with, if any: colliders of one body never pair.</summary>
    public Rigidbody? Body;

    /// <summary>Position in the contacts' proxy list, for removal without a search.</summary>
    public int ListIndex;

    private bool seen;

    public JBoundingBox Box;

    public JVector Motion;

    public int NodePtr { get; set; }

    public JVector Velocity => Motion;

    public JBoundingBox WorldBoundingBox => Box;

    public int SetIndex { get; set; } = -1;

    /// <summary>Reads the collider's pose; true when it moved or changed since the last read.</summary>
    public bool Refresh(float dt)
    {
        var transform = Collider.Transform;
        var matrix = transform.LocalToWorldMatrix;
        if (!ConfigDirty && matrix == LastMatrix)
        {
            if (Motion.X != 0f || Motion.Y != 0f || Motion.Z != 0f)
            {
                Motion = JVector.Zero;
            }

            return false;
        }

        var previous = Geometry.Center;
        var first = !seen;
        seen = true;
        ConfigDirty = false;
        LastMatrix = matrix;
        IsTrigger = Collider.IsTrigger;
        Geometry = Collider.ComputeGeometry();
        Geometry.Bounds(out var min, out var max);
        Box = new JBoundingBox(ColliderGeometry.ToJitter(min), ColliderGeometry.ToJitter(max));
        Motion = first || dt <= 0f ? JVector.Zero : ColliderGeometry.ToJitter((Geometry.Center - previous) / dt);
        return true;
    }
}

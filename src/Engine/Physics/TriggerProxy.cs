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

    /// <summary>Reads the collider's pose and shape again if its object moved or it changed since the last read.</summary>
    public void Refresh()
    {
        var matrix = transform.LocalToWorldMatrix;
        if (!ConfigDirty && matrix == lastMatrix)
        {
            return;
        }

        ConfigDirty = false;
        lastMatrix = matrix;
        IsTrigger = Collider.IsTrigger;
        Geometry = Collider.ComputeGeometry(matrix);
        Geometry.Bounds(out Min, out Max);
    }
}

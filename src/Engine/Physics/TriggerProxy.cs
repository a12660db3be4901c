using System.Numerics;
using System.Runtime.CompilerServices;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>
/// One registered collider in the trigger broad phase, with the pose and shape it was last seen at.
/// A new proxy is made each time a collider registers, so a pair remembered with an old proxy is stale.
/// </summary>
internal sealed class TriggerProxy
{
    private readonly Transform transform;
    private readonly World world;

    public TriggerProxy(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
        Owner = collider.SceneObject;
        OwnerHash = RuntimeHelpers.GetHashCode(Owner);
        transform = collider.Transform;
        world = Owner.World;
    }

    public Collider Collider { get; }

    /// <summary>The transform of the collider's object, which reports its pose changes to the broad phase.</summary>
    public Transform Transform => transform;

    /// <summary>The next proxy of a collider on the same object.</summary>
    public TriggerProxy? NextOnObject;

    public SceneObject Owner { get; }

    /// <summary>The owner's identity hash, kept so that the broad phase tells owners apart without reading them.</summary>
    public int OwnerHash { get; }

    /// <summary>Whether the collider's object was at the root of the scene at the last refresh.</summary>
    public bool AtRoot => lastAtRoot;

    /// <summary>Stable id: pairs and events are ordered by it.</summary>
    public int Id { get; }

    public bool Live { get; set; } = true;

    /// <summary>Its place in the broad phase's list at the last step.</summary>
    public int Index;

    public bool IsTrigger;

    /// <summary>Shape or trigger flag changed since the last step.</summary>
    public bool ConfigDirty = true;

    public ColliderGeometry Geometry;

    /// <summary>Half the size of the world-space box around the shape, which is centred on the shape's centre.</summary>
    public Vector3 Extent;

    /// <summary>The rigid body the collider moves with, if any: colliders of one body never pair.</summary>
    public Rigidbody? Body;

    /// <summary>
    /// Unmoved and unchanged since the last step, with the same body as then; below a parent, also with no object of
    /// the world moved to another parent since, so that which colliders move as one body is as it was.
    /// </summary>
    public bool Still;

    private Vector3 lastPosition;
    private Quaternion lastRotation;
    private Vector3 lastScale;
    private bool lastAtRoot;
    private bool seen;
    private Rigidbody? lastBody;
    private Vector3 centerOffset;
    private long lastHierarchy = -1;

    // Last, after what a collider at the root reads each step: the runtime keeps structs in the order declared, and
    // the matrix only a collider below a parent reads would part those fields by a cache line.
    private Matrix4x4 lastMatrix;

    /// <summary>Reads the collider's pose and shape again if its object moved or it changed since the last read.</summary>
    public void Refresh()
    {
        var wasSeen = seen;
        var sameBody = ReferenceEquals(Body, lastBody);
        seen = true;
        lastBody = Body;
        if (transform.Parent == null)
        {
            // A root's world pose is its local one: compared field by field, no matrix is built.
            var position = transform.LocalPosition;
            var rotation = transform.LocalRotation;
            var scale = transform.LocalScale;
            if (!ConfigDirty && lastAtRoot && rotation == lastRotation && scale == lastScale)
            {
                Still = position == lastPosition && wasSeen && sameBody;
                if (position != lastPosition)
                {
                    Shift(position);
                }

                return;
            }

            Still = false;
            lastAtRoot = true;
            lastRotation = rotation;
            lastScale = scale;
            lastPosition = position;
            Rebuild(transform.LocalToWorldMatrix);
            return;
        }

        // Below a parent the matrix is the pose; one remembered from before a time at the root is stale.
        Still = false;
        var known = !ConfigDirty && !lastAtRoot && wasSeen;
        lastAtRoot = false;
        var sameTree = world.HierarchyChanges == lastHierarchy;
        lastHierarchy = world.HierarchyChanges;
        var matrix = transform.LocalToWorldMatrix;
        if (known && matrix == lastMatrix)
        {
            Still = sameBody && sameTree;
            return;
        }

        if (known && SameTurnAndScale(matrix, lastMatrix))
        {
            lastMatrix = matrix;
            Shift(matrix.Translation);
            return;
        }

        lastMatrix = matrix;
        Rebuild(matrix);
    }

    // Moved without turning or scaling, as crowds mostly do: place the same shape at the new origin
    // (from the offsets, so no rounding piles up over many steps).
    private void Shift(Vector3 origin)
    {
        lastPosition = origin;
        Geometry.Center = origin + centerOffset;
    }

    private void Rebuild(in Matrix4x4 matrix)
    {
        ConfigDirty = false;
        IsTrigger = Collider.IsTrigger;
        Geometry = Collider.ComputeGeometry(matrix);
        Geometry.Bounds(out var min, out var max);
        centerOffset = Geometry.Center - matrix.Translation;
        Extent = (max - min) * 0.5f;
    }

    private static bool SameTurnAndScale(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13
        && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23
        && a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;
}

using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A trigger reports overlaps and pushes nothing; a
/// solid collider without a <see cref="Rigidbody"/> on its object or above is a static body. A collider
/// takes part in physics while it is enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    [Serialized]
    private bool isTrigger;

    [Serialized]
    [Position]
    private Vector3 center;

    [Serialized]
    private bool standIn;

    private protected Collider()
    {
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Changed();
            }
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                Changed();
            }
        }
    }

    /// <summary>
    /// Marks a collider that a validate hook added because its object had none. The next collider added to the
    /// object takes its place at once, trigger flag included, so a volume's component added before the
    /// volume's own collider does not leave two.
    /// </summary>
    public bool IsStandIn
    {
        get => standIn;
        set => standIn = value;
    }

    /// <summary>The body this collider moves with: the nearest enabled rigid body on its object or above.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                foreach (var c in o.Components)
                {
                    if (c is Rigidbody rb && rb.Enabled && !rb.IsDestroyed)
                    {
                        return rb;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>True while the collider takes part in physics (enabled, on an active object, not destroyed).</summary>
    public bool IsRegistered => Registration != null;

    internal ShapeKind Kind => KindOf();

    internal TriggerProxy? Registration { get; set; }

    internal SolidShape? Solid { get; set; }

    /// <summary>The point of this collider nearest to a world point, from its current pose; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint) => ComputeGeometry().ClosestPoint(worldPoint);

    /// <summary>The world-space box around the collider at its current pose.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        ComputeGeometry().Bounds(out var min, out var max);
        return (min, max);
    }

    internal ColliderGeometry ComputeGeometry() => ComputeGeometry(Transform.LocalToWorldMatrix);

    /// <summary>The shape in world space, for the object's world matrix (already read by the caller).</summary>
    internal ColliderGeometry ComputeGeometry(in Matrix4x4 localToWorld)
    {
        var t = Transform;
        var g = default(ColliderGeometry);
        g.Kind = KindOf();
        g.Center = ExactMath.TransformPoint(center, localToWorld);
        g.Rotation = t.Rotation;
        FillDimensions(ref g, Vector3.Abs(t.LossyScale));
        return g;
    }

    private protected abstract ShapeKind KindOf();

    /// <summary>Fills the shape's dimensions for the given world scale (and turns the rotation of a capsule onto its axis).</summary>
    private protected abstract void FillDimensions(ref ColliderGeometry geometry, Vector3 scale);

    /// <summary>Checks a radius or height: finite and not negative, else an error naming the property.</summary>
    private protected static float CheckLength(float value, string property)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{property} must be a finite number of 0 or more.");
        }

        return value;
    }

    private protected void Changed()
    {
        if (Registration != null)
        {
            World.Physics.ColliderChanged(this);
        }
    }

    protected internal override void OnValidate()
    {
        if (standIn)
        {
            return;
        }

        foreach (var c in SceneObject.Components)
        {
            if (c is Collider { standIn: true, IsDestroyed: false } standInCollider && !ReferenceEquals(c, this))
            {
                IsTrigger = standInCollider.isTrigger;
                World.Lifecycle.DestroyComponentNow(standInCollider);
                return;
            }
        }
    }

    protected internal override void OnEnabled() => World.Physics.Register(this);

    protected internal override void OnDisabled() => World.Physics.Unregister(this);

    protected internal override void OnDestroyed() => World.Physics.Unregister(this);
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantrel.Engine.Scene;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, with the world pose derived and
/// cached. Axes: right is +X, up is +Y, forward is +Z (a left-handed frame; the renderer maps it).
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>Position among the parent's children (or among the scene's roots), from 0.</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var list = Siblings;
            var index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        // A root's world position is its local one: no matrix to build for objects that only move.
        get => Parent == null ? localPosition : LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Parent.WorldToLocalPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The scale the object has in the world, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Euler.LookRotation(value, new Vector3(0, 1, 0));
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(new Vector3(0, 1, 0), Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            ExactMath.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalToWorldPoint(Vector3 point) => ExactMath.TransformPoint(point, LocalToWorldMatrix);

    public Vector3 WorldToLocalPoint(Vector3 point) => ExactMath.TransformPoint(point, WorldToLocalMatrix);

    public Vector3 LocalToWorldDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 WorldToLocalDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Moves and turns in one call.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns so that forward points at the target, with up towards the world's up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, new Vector3(0, 1, 0));

    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Euler.LookRotation(direction, up);
        }
    }

    /// <summary>Rotates by Euler angles in degrees, about the local axes (or the world's, when asked).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = Euler.ToQuaternion(eulerDegrees);
        Rotation = worldSpace ? delta * Rotation : Rotation * delta;
    }

    public void Translate(Vector3 offset, bool worldSpace = true) =>
        Position += worldSpace ? offset : LocalToWorldDirection(offset);

    /// <summary>
    /// Moves under a new parent (null: a scene root). With keepWorldPose the object stays where it is in
    /// the world; otherwise its local values stay and its world pose follows the new parent.
    /// </summary>
    public void Reparent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Reparent: '{SceneObject.Path}' cannot become a child of its own descendant '{parent!.SceneObject.Path}'.");
            }
        }

        if (parent != null && parent.SceneObject.World != SceneObject.World)
        {
            throw new InvalidOperationException("Reparent: the new parent belongs to another world.");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        SceneObject.World.HierarchyChanges++;
        Siblings.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
        }
        else
        {
            SceneObject.RootList.Add(this);
        }

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }

        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>Sets the local pose in one go, as instantiation and the content loader do.</summary>
    internal void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirty();
    }

    internal void AttachAsRoot(List<Transform> roots) => roots.Add(this);

    /// <summary>Hangs a freshly copied root under a parent, keeping its local pose.</summary>
    internal void AttachTo(Transform parent)
    {
        SceneObject.World.HierarchyChanges++;
        Parent = parent;
        parent.children.Add(this);
        MarkDirty();
    }

    internal void DetachFromTree()
    {
        Siblings.Remove(this);
        Parent = null;
    }

    private List<Transform> Siblings => Parent?.children ?? SceneObject.RootList;

    /// <summary>The trigger broad phase that reads this transform's colliders, told of each pose change so that it reads only what moved.</summary>
    internal Physics.TriggerContacts? PoseWatch;

    // Small enough to be inlined into the setters, as an object that moves every step calls it every step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        // Reported even when already dirty: a collider at the root reads its pose without building the matrix.
        PoseWatch?.Moved(this);
        if (!dirty)
        {
            MarkDirtyBelow();
        }
    }

    private void MarkDirtyBelow()
    {
        dirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        // Scale, then rotation, then translation, written out: the rotation's rows scaled and the position
        // as the last row are exactly that product, without two matrix multiplications per moved object.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X;
        local.M12 *= localScale.X;
        local.M13 *= localScale.X;
        local.M21 *= localScale.Y;
        local.M22 *= localScale.Y;
        local.M23 *= localScale.Y;
        local.M31 *= localScale.Z;
        local.M32 *= localScale.Z;
        local.M33 *= localScale.Z;
        local.Translation = localPosition;
        if (Parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = ExactMath.Multiply(local, Parent.LocalToWorldMatrix);
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        dirty = false;
    }
}

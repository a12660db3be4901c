using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>
/// A solid contact between two colliders, as seen from one side: the other collider and its object,
/// the contact points in world space (none on an exit) and the other side's velocity relative to this one.
/// </summary>
public sealed record Collision(Collider Collider, SceneObject SceneObject, IReadOnlyList<Vector3> ContactPoints, Vector3 RelativeVelocity)
{
    /// <summary>The other side's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.IsDestroyed ? null : Collider.AttachedRigidbody;

    public Transform Transform => SceneObject.Transform;
}

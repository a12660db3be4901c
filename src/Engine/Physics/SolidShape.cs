using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine.Physics;

/// <summary>A solid collider's shape in the Jitter2 world: on its rigid body, or on a static body of its own.</summary>
internal sealed class SolidShape
{
    public SolidShape(Collider collider, int id, RigidBodyShape shape, JBody body, Rigidbody? owner)
    {
        Collider = collider;
        Id = id;
        Shape = shape;
        Body = body;
        Owner = owner;
    }

    public Collider Collider { get; }

    public int Id { get; }

    public RigidBodyShape Shape { get; }

    public JBody Body { get; }

    /// <summary>The rigid body the shape belongs to; null for a static collider with a body of its own.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>A static collider's pose when last placed, to notice game code moving it.</summary>
    public Matrix4x4 LastMatrix { get; set; }
}

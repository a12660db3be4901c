using System.Numerics;
using Vantrel.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine.Physics;

/// <summary>
/// A simulated body on its object: the colliders on the object and below (down to another body) are
/// its shapes. A dynamic body is moved by physics and writes its pose to the transform after each step;
/// a kinematic body follows its transform, pushing dynamic bodies on its way. Velocities are in world
/// space, angular velocity in radians per second.
/// </summary>
public sealed class Rigidbody : Component
{
    [Serialized]
    [Size]
    private float mass = 1f;

    [Serialized]
    private bool isKinematic;

    [Serialized]
    private bool useGravity = true;

    [Serialized]
    private RigidbodyInterpolation interpolation;

    private Vector3 velocity;
    private Vector3 angularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Rigidbody.Mass must be a finite number above 0.");
            }

            mass = value;
            Physics?.BodyMassChanged(this);
        }
    }

    /// <summary>A kinematic body is moved by game code through its transform; forces do not move it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                Physics?.BodyKindChanged(this);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Read by the renderer: how to place the body between steps (see <see cref="RenderPose"/>).</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set => interpolation = value;
    }

    public Vector3 Velocity
    {
        get => Body != null ? ColliderGeometry.FromJitter(Body.Velocity) : velocity;
        set
        {
            velocity = value;
            if (Body != null)
            {
                Body.Velocity = ColliderGeometry.ToJitter(value);
                Body.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null ? ColliderGeometry.FromJitter(Body.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = ColliderGeometry.ToJitter(value);
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the body is in the physics world (enabled, on an active object).</summary>
    public bool IsSimulated => Body != null;

    /// <summary>True while the physics world has put the body to sleep for resting.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    internal JBody? Body { get; set; }

    internal List<SolidShape> Shapes { get; } = new();

    /// <summary>Force-mode forces and accelerations waiting for the next step, as a velocity change per second.</summary>
    internal Vector3 PendingLinear { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3 PendingAngular { get; set; }

    internal Matrix4x4 LastWritten { get; set; }

    internal Vector3 LastScale { get; set; }

    internal Vector3 PreviousPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    private PhysicsWorld? Physics => Body != null ? World.Physics : null;

    /// <summary>Adds a world-space force, acceleration, impulse or velocity change at the centre.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingLinear += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingLinear += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "AddForce: unknown force mode.");
        }

        Body?.SetActivationState(true);
    }

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a world-space torque; force and impulse modes are scaled by the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngular += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += ApplyInverseInertia(torque);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "AddTorque: unknown force mode.");
        }

        Body?.SetActivationState(true);
    }

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the part off the centre also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = position - Position;
        if (arm.LengthSquared() > 0f)
        {
            AddTorque(Vector3.Cross(arm, force), mode);
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at a world point. The push falls off linearly to nothing
    /// at <paramref name="radius"/> (0: no falloff and no limit), measured to the body's nearest collider
    /// point; <paramref name="upwardsModifier"/> moves the centre down by that much for the direction, so
    /// bodies are also lifted. The push acts at the nearest point, so it may turn the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        var nearest = NearestPoint(explosionPosition);
        var distance = Vector3.Distance(nearest, explosionPosition);
        if (radius > 0f && distance >= radius)
        {
            return;
        }

        var scale = radius > 0f ? 1f - (distance / radius) : 1f;
        var center = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = Position - center;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : new Vector3(0, 1, 0);
        AddForceAtPosition(direction * (explosionForce * scale), nearest, mode);
    }

    /// <summary>
    /// Where the renderer should draw the body, <paramref name="alpha"/> of a fixed step after the last
    /// one (the clock's leftover time over the fixed delta), by <see cref="Interpolation"/>.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) RenderPose(float alpha)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Body == null || isKinematic)
        {
            return (position, rotation);
        }

        switch (interpolation)
        {
            case RigidbodyInterpolation.Interpolate:
                return (ExactMath.Lerp(PreviousPosition, position, alpha), Quaternion.Slerp(PreviousRotation, rotation, alpha));
            case RigidbodyInterpolation.Extrapolate:
                var ahead = alpha * World.Clock.FixedDeltaTime;
                var spin = AngularVelocity * ahead;
                var angle = spin.Length();
                var turn = angle > 1e-9f ? Quaternion.CreateFromAxisAngle(spin / angle, angle) : Quaternion.Identity;
                return (position + (Velocity * ahead), Quaternion.Normalize(turn * rotation));
            default:
                return (position, rotation);
        }
    }

    /// <summary>The body's position in the world (its object's).</summary>
    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    protected internal override void OnValidate()
    {
        if (!(mass > 0f) || float.IsInfinity(mass))
        {
            World.Log.Warning($"Rigidbody mass {mass} is not above 0; using 1.", this);
            mass = 1f;
        }
    }

    protected internal override void OnEnabled() => World.Physics.Register(this);

    protected internal override void OnDisabled() => World.Physics.Unregister(this);

    protected internal override void OnDestroyed() => World.Physics.Unregister(this);

    internal void KeepVelocities(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal (Vector3 Linear, Vector3 Angular) StoredVelocities => (velocity, angularVelocity);

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body == null)
        {
            return torque / mass;
        }

        var inverse = Body.Data.InverseInertiaWorld;
        return ColliderGeometry.FromJitter(Jitter2.LinearMath.JVector.Transform(ColliderGeometry.ToJitter(torque), inverse));
    }

    private Vector3 NearestPoint(Vector3 point)
    {
        var best = Position;
        var bestDistance = float.MaxValue;
        foreach (var shape in Shapes)
        {
            var p = shape.Collider.ClosestPoint(point);
            var d = Vector3.DistanceSquared(p, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    internal Vector3 InverseInertiaTimes(Vector3 torque) => ApplyInverseInertia(torque);
}

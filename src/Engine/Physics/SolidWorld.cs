/*
 * Mirrors rigid bodies and solid colliders into a Jitter2 world and feeds that world's begin and
 * end events into a SolidContacts book. A tick runs PreStep, Step and PostStep in that order:
 * transform moves and waiting forces become body poses and velocities, the world integrates them,
 * and the results go back to the transforms. LastWritten and LastMatrix carry over between ticks,
 * and a transform matrix that differs from them is taken as a move by game code. A rigid body has
 * to be added before its shapes, because AddShape gives a collider whose owner has no Jitter2 body
 * a static body instead. TakeEvents then drains the book.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Vantrel.Engine.Physics;

/// <summary>
/// The solid side of physics: one single-threaded Jitter2 world holding the rigid bodies and a static
/// body for each solid collider that has none. It syncs poses with the transforms around each step and
/// records collision enters and exits, synthesizing the exits Jitter2 does not raise when a body or shape
/// leaves.
/// </summary>
internal sealed class SolidWorld : IDisposable
{
    /// <summary>
    /// Lower limit for radii and box sides. MakeShape and SameDimensions must clamp alike: a sphere
    /// of radius 0 is built with 0.0001, and comparing that with an unclamped 0 would ask for a
    /// rebuild every time.
    /// </summary>
    private const float MinSize = 1e-4f;

    private readonly JWorld world = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<SolidShape> statics = new();
    /// <summary>
    /// Keyed by Jitter2's own shape id, not by SolidShape.Id, since arbiters name their shapes that
    /// way. An entry lives from AddShape to RemoveShape.
    /// </summary>
    private readonly Dictionary<ulong, SolidShape> byShapeId = new();
    private readonly SolidContacts contacts = new();

    public SolidWorld()
    {
        world.SubstepCount = 1;

        // With the regular solver two processes given the same scene part ways within a couple of
        // seconds of contacts; this mode solves contacts and constraints in a repeatable order.
        world.SolveMode = SolveMode.Deterministic;
    }

    public Vector3 Gravity
    {
        get => ColliderGeometry.FromJitter(world.Gravity);
        set => world.Gravity = ColliderGeometry.ToJitter(value);
    }

    public int ActiveContactCount => contacts.ActiveCount;

    public bool RepeatableSolve
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    public void AddBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        // The pair is linear, then angular: straight motion is undamped and spin loses a little
        // each step.
        body.Damping = (0f, 0.001f);
        body.AffectedByGravity = rb.UseGravity;
        var t = rb.Transform;
        body.Position = ColliderGeometry.ToJitter(t.Position);
        body.Orientation = ColliderGeometry.ToJitter(t.Rotation);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var (linear, angular) = rb.StoredVelocities;
        // A kinematic body starts at rest, since PreStep derives its velocity from how its
        // transform moves.
        if (!rb.IsKinematic)
        {
            body.Velocity = ColliderGeometry.ToJitter(linear);
            body.AngularVelocity = ColliderGeometry.ToJitter(angular);
        }

        HookEvents(body);
        rb.Body = body;
        rb.PendingLinear = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        rb.PendingAngular = Vector3.Zero;
        // The current matrix and scale become the baseline, so the first PreStep does not take the
        // starting pose for a move.
        rb.LastWritten = t.LocalToWorldMatrix;
        rb.LastScale = t.LossyScale;
        rb.PreviousPosition = t.Position;
        rb.PreviousRotation = t.Rotation;
        bodies.Add(rb);
        body.SetMassInertia(rb.Mass);
    }

    /// <summary>Takes the body out; its shapes must have been removed first.</summary>
    public void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        // Read before the body goes: once Body is null, the component's velocity getters fall back
        // to these stored values, and AddBody hands them to the next body if it is dynamic.
        rb.KeepVelocities(ColliderGeometry.FromJitter(body.Velocity), ColliderGeometry.FromJitter(body.AngularVelocity));
        world.Remove(body);
        rb.Body = null;
        bodies.Remove(rb);
    }

    public void SetMass(Rigidbody rb) => rb.Body?.SetMassInertia(rb.Mass);

    /// <summary>
    /// Switches an existing body between kinematic and dynamic without recreating it or its shapes.
    /// Both velocities are dropped, so a body turned dynamic does not fly on with the speed its
    /// transform's last move gave it.
    /// </summary>
    public void SetKind(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (!rb.IsKinematic)
        {
            body.SetMassInertia(rb.Mass);
            rb.LastWritten = rb.Transform.LocalToWorldMatrix;
        }

        body.SetActivationState(true);
        contacts.WakeTouching(body);
    }

    /// <summary>Puts a solid collider into the world: as a shape of its rigid body, or as a static body of its own.</summary>
    public SolidShape AddShape(Collider collider, int id, Rigidbody? owner)
    {
        var g = collider.ComputeGeometry();
        var raw = MakeShape(g);
        SolidShape solid;
        if (owner?.Body is { } body)
        {
            var t = owner.Transform;
            // Geometry comes in world space but the shape needs the body's own axes, so the body's
            // rotation is undone; for a unit quaternion the conjugate is the inverse. With the
            // body at (5,0,0) turned 90 degrees about Y, a collider centred at (5,0,1) gets the
            // offset (-1,0,0).
            var inverse = Quaternion.Conjugate(t.Rotation);
            var offset = Vector3.Transform(g.Center - t.Position, inverse);
            var turn = Quaternion.Normalize(inverse * g.Rotation);
            // A shape that sits on the body's origin unturned needs no wrapper. W is compared by
            // magnitude because a quaternion and its negative are the same rotation.
            RigidBodyShape shape = offset.LengthSquared() < 1e-12f && float.Abs(turn.W) > 0.999999f
                ? raw
                : new TransformedShape(raw, ColliderGeometry.ToJitter(offset), JMatrix.CreateFromQuaternion(ColliderGeometry.ToJitter(turn)));
            // Preserve leaves mass and inertia alone while the shape joins; the next call then
            // works out the inertia from the shapes now present, scaled to the owner's mass.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(owner.Mass);
            body.SetActivationState(true);
            solid = new SolidShape(collider, id, shape, body, owner);
            owner.Shapes.Add(solid);
        }
        else
        {
            // The static body itself sits at the collider's centre and rotation, so the raw shape
            // needs no offset.
            var own = world.CreateRigidBody();
            own.Tag = collider;
            own.AddShape(raw, MassInertiaUpdateMode.Preserve);
            own.Position = ColliderGeometry.ToJitter(g.Center);
            own.Orientation = ColliderGeometry.ToJitter(g.Rotation);
            own.MotionType = MotionType.Static;
            HookEvents(own);
            solid = new SolidShape(collider, id, raw, own, null) { LastMatrix = collider.Transform.LocalToWorldMatrix };
            statics.Add(solid);
        }

        byShapeId[solid.Shape.ShapeId] = solid;
        return solid;
    }

    public void RemoveShape(SolidShape solid)
    {
        // Contacts are closed first, while both bodies still exist, because each exit records
        // their relative velocity. With the id gone from the map as well, OnEnd ignores any late
        // event for this shape.
        contacts.EndAll(solid);
        byShapeId.Remove(solid.Shape.ShapeId);
        if (solid.Owner != null)
        {
            solid.Owner.Shapes.Remove(solid);
            // If the owner no longer holds this body, only the records are dropped and Jitter2 is
            // left alone.
            if (solid.Owner.Body == solid.Body)
            {
                solid.Body.RemoveShape(solid.Shape, MassInertiaUpdateMode.Preserve);
                solid.Body.SetMassInertia(solid.Owner.Mass);
                solid.Body.SetActivationState(true);
            }
        }
        else
        {
            world.Remove(solid.Body);
            statics.Remove(solid);
        }
    }

    /// <summary>Before the world step: follow game code's moves of transforms and apply waiting forces.</summary>
    public void PreStep(float dt, Action<Rigidbody> rebuildShapes, Action<SolidShape> rebuildStatic)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            var matrix = t.LocalToWorldMatrix;
            var position = t.Position;
            var rotation = t.Rotation;
            // Taken after game code has moved the transform, so interpolation starts from a
            // teleported body's new place rather than sweeping across the jump.
            rb.PreviousPosition = position;
            rb.PreviousRotation = rotation;
            if (matrix != rb.LastWritten)
            {
                rb.LastWritten = matrix;
                var scale = t.LossyScale;
                if (scale != rb.LastScale)
                {
                    rb.LastScale = scale;
                    rebuildShapes(rb);
                }

                if (rb.IsKinematic)
                {
                    // A kinematic body gets a velocity that carries it to the target during the
                    // step, so contacts feel the motion. A dynamic body is instead placed there
                    // directly and keeps its velocity.
                    MoveKinematicToward(body, position, rotation, dt);
                }
                else
                {
                    body.Position = ColliderGeometry.ToJitter(position);
                    body.Orientation = ColliderGeometry.ToJitter(rotation);
                    body.SetActivationState(true);
                }
            }
            else if (rb.IsKinematic && (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f))
            {
                // The transform stood still, so the velocity left from the last move must go, or
                // the body would carry on past its transform.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }

            ApplyPending(rb, body, dt);
        }

        // Backwards: a rebuilt static leaves its place and joins at the end, among those already seen.
        for (var i = statics.Count - 1; i >= 0; i--)
        {
            var s = statics[i];
            var matrix = s.Collider.Transform.LocalToWorldMatrix;
            if (matrix != s.LastMatrix)
            {
                // Stored before the callback, since Place does not update it: a static moved in
                // place would otherwise count as moved again at the next step.
                s.LastMatrix = matrix;
                rebuildStatic(s);
            }
        }
    }

    /// <summary>Steps the Jitter2 world; with no rigid body in it nothing can move or touch, so the step is skipped.</summary>
    public void Step(float dt)
    {
        if (bodies.Count > 0)
        {
            world.Step(dt, false);
        }
    }

    /// <summary>After the world step: dynamic bodies write their poses to their transforms; kinematic ones settle on theirs.</summary>
    public void PostStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // Snapping to the transform removes integration error, so the next move's velocity
                // is measured from the exact pose.
                body.Position = ColliderGeometry.ToJitter(t.Position);
                body.Orientation = ColliderGeometry.ToJitter(t.Rotation);
            }
            else if (body.IsActive)
            {
                t.SetPositionAndRotation(ColliderGeometry.FromJitter(body.Position), ColliderGeometry.FromJitter(body.Orientation));
                // Read back from the transform rather than composed here, because PreStep compares
                // matrices for exact equality and any rounding difference would look like a move
                // by game code.
                rb.LastWritten = t.LocalToWorldMatrix;
            }
        }
    }

    /// <summary>Moves a static collider's body to its transform's pose, waking what rests on it.</summary>
    public void Place(SolidShape s, in ColliderGeometry g)
    {
        s.Body.Position = ColliderGeometry.ToJitter(g.Center);
        s.Body.Orientation = ColliderGeometry.ToJitter(g.Rotation);
        contacts.WakeTouching(s.Body);
    }

    /// <summary>Whether the shape was built for these dimensions (else it must be rebuilt).</summary>
    public static bool SameDimensions(SolidShape s, in ColliderGeometry g)
    {
        // Only dimensions are compared, so the wrapper holding the offset and turn is taken off
        // first. Exact equality works because MakeShape computes the same expressions; change the
        // two together.
        var raw = s.Shape is TransformedShape ts ? ts.OriginalShape : s.Shape;
        return raw switch
        {
            SphereShape sphere => sphere.Radius == float.Max(g.Radius, MinSize),
            BoxShape box => box.Size == ColliderGeometry.ToJitter(Vector3.Max(g.HalfExtents * 2f, new Vector3(MinSize))),
            CapsuleShape capsule => capsule.Radius == float.Max(g.Radius, MinSize) && capsule.Length == g.HalfLength * 2f,
            _ => false,
        };
    }

    /// <summary>Moves the events gathered so far into the caller's lists, sorted by pair; later ones wait for the next delivery.</summary>
    public void TakeEvents(List<SolidContact> exits, List<SolidContact> enters) => contacts.TakeEvents(exits, enters);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Half extents and half length are doubled to the full sizes Jitter2 takes. A kind other than
    /// sphere or box becomes a capsule.
    /// </summary>
    private static RigidBodyShape MakeShape(in ColliderGeometry g) => g.Kind switch
    {
        ShapeKind.Sphere => new SphereShape(float.Max(g.Radius, MinSize)),
        ShapeKind.Box => new BoxShape(ColliderGeometry.ToJitter(Vector3.Max(g.HalfExtents * 2f, new Vector3(MinSize)))),
        _ => new CapsuleShape(float.Max(g.Radius, MinSize), g.HalfLength * 2f),
    };

    /// <summary>
    /// Sets the velocities that cover the remaining distance and turn in one step, so dt must be
    /// above 0. Moving 0.1 units with dt 0.02 gives a speed of 5.
    /// </summary>
    private static void MoveKinematicToward(JBody body, Vector3 position, Quaternion rotation, float dt)
    {
        var from = ColliderGeometry.FromJitter(body.Position);
        body.Velocity = ColliderGeometry.ToJitter((position - from) / dt);
        var delta = Quaternion.Normalize(rotation * Quaternion.Conjugate(ColliderGeometry.FromJitter(body.Orientation)));
        // Negating keeps the rotation but picks the shorter way round: a 270 degree turn has W of
        // about -0.707 and becomes 90 degrees the other way.
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = float.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        var angular = Vector3.Zero;
        // Below this the turn is negligible and its axis would come from dividing by nearly zero.
        // For 90 degrees, sinHalf and W are both about 0.707, so the angle is 1.571 and, with dt
        // 0.02, the spin is about 78.5 radians per second.
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * float.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }

        body.AngularVelocity = ColliderGeometry.ToJitter(angular);
        body.SetActivationState(true);
    }

    private static void ApplyPending(Rigidbody rb, JBody body, float dt)
    {
        var linear = rb.PendingLinear;
        var torque = rb.PendingTorque;
        var angular = rb.PendingAngular;
        // Returning here also lets a resting body stay asleep, as the end of this method wakes it.
        if (linear == Vector3.Zero && torque == Vector3.Zero && angular == Vector3.Zero)
        {
            return;
        }

        // Cleared before the kinematic check, so forces act for one step only and none linger to
        // fire when a kinematic body turns dynamic.
        rb.PendingLinear = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        rb.PendingAngular = Vector3.Zero;
        if (rb.IsKinematic)
        {
            return;
        }

        var spin = angular;
        // Torque still needs the inverse inertia, while linear already had the mass divided out: a
        // force of 10 on mass 2 waits as 5 and, with dt 0.02, adds 0.1 to the velocity.
        if (torque != Vector3.Zero)
        {
            spin += rb.InverseInertiaTimes(torque);
        }

        body.Velocity += ColliderGeometry.ToJitter(linear * dt);
        body.AngularVelocity += ColliderGeometry.ToJitter(spin * dt);
        body.SetActivationState(true);
    }

    private void HookEvents(JBody body)
    {
        body.BeginCollide += arbiter =>
        {
            // Both bodies of an arbiter are hooked and each can get the event, so only the first
            // one passes it on.
            if (ReferenceEquals(arbiter.Body1, body))
            {
                OnBegin(arbiter);
            }
        };
        body.EndCollide += arbiter =>
        {
            if (ReferenceEquals(arbiter.Body1, body))
            {
                OnEnd(arbiter);
            }
        };
    }

    private void OnBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // The arbiter's keys are shape ids; a pair with a shape no longer registered is ignored.
        if (!byShapeId.TryGetValue(data.Key.Key1, out var a) || !byShapeId.TryGetValue(data.Key.Key2, out var b))
        {
            return;
        }

        var points = new List<Vector3>(4);
        var origin = ColliderGeometry.FromJitter(arbiter.Body1.Position);
        AddPoint(points, origin, data.UsageMask, ContactData.MaskContact0, data.Contact0);
        AddPoint(points, origin, data.UsageMask, ContactData.MaskContact1, data.Contact1);
        AddPoint(points, origin, data.UsageMask, ContactData.MaskContact2, data.Contact2);
        AddPoint(points, origin, data.UsageMask, ContactData.MaskContact3, data.Contact3);
        contacts.Begin(a, b, points.ToArray());
    }

    private void OnEnd(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!byShapeId.TryGetValue(data.Key.Key1, out var a) || !byShapeId.TryGetValue(data.Key.Key2, out var b))
        {
            return;
        }

        contacts.End(a, b);
    }

    private static void AddPoint(List<Vector3> points, Vector3 origin, uint mask, uint bit, in ContactData.Contact contact)
    {
        // The mask tells which of the four contact slots are filled; others may hold stale data.
        // Positions are relative to the first body, so with it at (0,2,0) a relative (0,-0.5,0)
        // becomes the world point (0,1.5,0).
        if ((mask & bit) != 0)
        {
            points.Add(origin + ColliderGeometry.FromJitter(contact.RelativePosition1));
        }
    }
}

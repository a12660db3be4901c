using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>
/// The world's physics: solid bodies in a Jitter2 world and trigger volumes in a tree of their own,
/// stepped in the frame's fixed steps. Each step delivers collision exits, collision enters, trigger
/// exits and trigger enters, each list in the order of the colliders' stable ids, to every component
/// (disabled ones too) on both objects.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private static readonly Action<Component, Collider> TriggerEntered = static (c, other) => c.OnTriggerEntered(other);
    private static readonly Action<Component, Collider> TriggerExited = static (c, other) => c.OnTriggerExited(other);
    private static readonly Action<Component, Collision> CollisionEntered = static (c, collision) => c.OnCollisionEntered(collision);
    private static readonly Action<Component, Collision> CollisionExited = static (c, collision) => c.OnCollisionExited(collision);

    private readonly World world;
    private readonly TriggerContacts triggers = new();
    private readonly SolidWorld solids = new();
    private readonly List<SolidContact> solidExits = new();
    private readonly List<SolidContact> solidEnters = new();
    private readonly List<Collider> rebinding = new();
    private readonly Action<Rigidbody> rebuildShapes;
    private readonly Action<SolidShape> rebuildStatic;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        rebuildShapes = RebuildShapes;
        rebuildStatic = RebuildStatic;
    }

    /// <summary>Acceleration of gravity for bodies that use it; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => solids.Gravity;
        set => solids.Gravity = value;
    }

    /// <summary>
    /// Cell size of the trigger broad phase's grid, in metres: unless set, tuned every few steps to the size
    /// that nine in ten colliders fit in (the small colliders that move in crowds). Larger colliders span
    /// several cells; very large ones are tested against every collider. Setting it fixes it.
    /// </summary>
    public float TriggerCellSize
    {
        get => triggers.CellSize;
        set => triggers.CellSize = value;
    }

    /// <summary>Colliders taking part in physics.</summary>
    public int ColliderCount => triggers.ProxyCount;

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => triggers.PairCount;

    /// <summary>Solid contacts touching after the last step.</summary>
    public int CollisionCount => solids.ActiveContactCount;

    /// <summary>How far the clock is into the next fixed step, from 0 to 1: what <see cref="Rigidbody.RenderPose"/> takes.</summary>
    public float InterpolationAlpha => world.Clock.FixedDeltaTime > 0f
        ? Math.Clamp((float)(world.Clock.FixedAccumulator / world.Clock.FixedDeltaTime), 0f, 1f)
        : 0f;

    /// <summary>Whether solids are solved in a repeatable order (always, outside the benchmark that prices it).</summary>
    internal bool RepeatableSolve
    {
        get => solids.RepeatableSolve;
        set => solids.RepeatableSolve = value;
    }

    public void Dispose() => solids.Dispose();

    /// <summary>Runs one physics step and delivers its trigger and collision enters and exits.</summary>
    internal void Step(float fixedDelta)
    {
        solids.PreStep(fixedDelta, rebuildShapes, rebuildStatic);
        solids.Step(fixedDelta);
        solids.PostStep();
        triggers.Detect(world.HierarchyChanges);
        Deliver();
    }

    internal void Register(Collider collider)
    {
        if (collider.Registration != null || collider.IsDestroyed)
        {
            return;
        }

        var proxy = new TriggerProxy(collider, StableId(collider));
        collider.Registration = proxy;
        var owner = LiveBody(collider);
        proxy.Body = owner;
        triggers.Add(proxy);
        if (!collider.IsTrigger)
        {
            collider.Solid = solids.AddShape(collider, proxy.Id, owner);
        }
    }

    internal void Unregister(Collider collider)
    {
        var proxy = collider.Registration;
        if (proxy == null)
        {
            return;
        }

        collider.Registration = null;
        triggers.Remove(proxy);
        if (collider.Solid != null)
        {
            solids.RemoveShape(collider.Solid);
            collider.Solid = null;
        }
    }

    /// <summary>A registered collider's trigger flag, centre or size changed.</summary>
    internal void ColliderChanged(Collider collider)
    {
        var proxy = collider.Registration;
        if (proxy == null)
        {
            return;
        }

        proxy.ConfigDirty = true;
        triggers.Changed(proxy);
        ReplaceShape(collider, proxy.Id, proxy.Body);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body != null || rb.IsDestroyed)
        {
            return;
        }

        solids.AddBody(rb);
        RebindBelow(rb.SceneObject);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body == null)
        {
            return;
        }

        foreach (var shape in rb.Shapes.ToArray())
        {
            solids.RemoveShape(shape);
            shape.Collider.Solid = null;
        }

        solids.RemoveBody(rb);
        RebindBelow(rb.SceneObject);
    }

    internal void BodyMassChanged(Rigidbody rb) => solids.SetMass(rb);

    internal void BodyKindChanged(Rigidbody rb) => solids.SetKind(rb);

    private static int StableId(Component c) => (int)Math.Min(c.CreationId, int.MaxValue);

    // The body a collider moves with, among bodies in the world.
    private static Rigidbody? LiveBody(Collider collider)
    {
        var rb = collider.AttachedRigidbody;
        return rb?.Body != null ? rb : null;
    }

    // After a body came or went, every registered collider below finds its body again.
    private void RebindBelow(SceneObject root)
    {
        rebinding.Clear();
        root.GetComponents(rebinding);
        foreach (var child in root.SelfAndDescendants())
        {
            if (child != root)
            {
                foreach (var c in child.Components)
                {
                    if (c is Collider collider)
                    {
                        rebinding.Add(collider);
                    }
                }
            }
        }

        foreach (var collider in rebinding.ToArray())
        {
            var proxy = collider.Registration;
            if (proxy == null)
            {
                continue;
            }

            var owner = LiveBody(collider);
            if (!ReferenceEquals(proxy.Body, owner))
            {
                proxy.Body = owner;
                triggers.Changed(proxy);
            }

            if (collider.Solid != null && ReferenceEquals(collider.Solid.Owner, owner) && (owner == null || owner.Body == collider.Solid.Body))
            {
                continue;
            }

            ReplaceShape(collider, proxy.Id, owner);
        }
    }

    // A collider's solid shape is dropped and, unless it is a trigger, made again on this body (or static).
    private void ReplaceShape(Collider collider, int id, Rigidbody? owner)
    {
        if (collider.Solid != null)
        {
            solids.RemoveShape(collider.Solid);
            collider.Solid = null;
        }

        if (!collider.IsTrigger)
        {
            collider.Solid = solids.AddShape(collider, id, owner);
        }
    }

    private void RebuildShapes(Rigidbody rb)
    {
        foreach (var shape in rb.Shapes.ToArray())
        {
            ReplaceShape(shape.Collider, shape.Id, rb);
        }
    }

    private void RebuildStatic(SolidShape shape)
    {
        var collider = shape.Collider;
        var g = collider.ComputeGeometry();
        if (SolidWorld.SameDimensions(shape, g))
        {
            solids.Place(shape, g);
            return;
        }

        ReplaceShape(collider, shape.Id, null);
    }

    private void Deliver()
    {
        solids.TakeEvents(solidExits, solidEnters);
        foreach (var contact in solidExits)
        {
            DeliverCollision(contact, CollisionExited);
        }

        foreach (var contact in solidEnters)
        {
            DeliverCollision(contact, CollisionEntered);
        }

        var exits = triggers.Exits;
        for (var i = 0; i < exits.Count; i++)
        {
            DeliverTrigger(exits[i], TriggerExited);
        }

        var enters = triggers.Enters;
        for (var i = 0; i < enters.Count; i++)
        {
            DeliverTrigger(enters[i], TriggerEntered);
        }
    }

    // A pair whose collider left physics during delivery gets no further events.
    private void DeliverTrigger(in ContactPair pair, Action<Component, Collider> hook)
    {
        var a = pair.A;
        var b = pair.B;
        if (!a.Live || !b.Live)
        {
            return;
        }

        // The proxies keep their colliders' objects: no collider is read for the side it is not passed to.
        DeliverTo(a.Owner, hook, b.Collider);
        if (a.Live && b.Live)
        {
            DeliverTo(b.Owner, hook, a.Collider);
        }
    }

    private void DeliverCollision(in SolidContact contact, Action<Component, Collision> hook)
    {
        var a = contact.A.Collider;
        var b = contact.B.Collider;
        DeliverTo(a.SceneObject, hook, new Collision(b, b.SceneObject, contact.Points, contact.RelativeVelocity));
        DeliverTo(b.SceneObject, hook, new Collision(a, a.SceneObject, contact.Points, -contact.RelativeVelocity));
    }

    private void DeliverTo<TArg>(SceneObject target, Action<Component, TArg> hook, TArg arg)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // Hooks may add or remove components: the array is the set present now, and a change makes a new one.
        var receivers = target.ContactReceivers;
        for (var i = 0; i < receivers.Length; i++)
        {
            var c = receivers[i];
            if (!c.IsDestroyed)
            {
                world.CallContact(c, hook, arg);
            }
        }
    }
}

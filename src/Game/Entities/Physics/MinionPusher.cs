using System.Numerics;
using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// The pusher for crowds: units have no rigid body, so this one gives each unit that enters <see cref="trigger"/>
/// a shove of its own, a velocity of mass 1 that carries the unit's holder along the ground and dies away with
/// <see cref="drag"/>, on top of whatever the unit is doing (running, homing, following). Every unit inside is
/// pushed, not only the latest, since a crowd enters many at once. With <see cref="pushOnStay"/> every unit still
/// inside is pushed again each frame.
/// </summary>
public sealed class MinionPusher : Component
{
    // A shove slower than this is over.
    private const float Still = 0.05f;

    /// <summary>The volume whose entering units are pushed (its filter should pass "Minion").</summary>
    public TriggerObject? trigger;

    /// <summary>Units of this side pass unpushed; empty pushes every side.</summary>
    public Variable? side;

    /// <summary>Push along the pusher's own axes (true), so turning or spinning it aims the push; or the world's.</summary>
    public bool local = true;

    /// <summary>Push with a random vector of length up to <see cref="randomForce"/> instead of <see cref="direction"/>.</summary>
    public bool random;

    /// <summary>Keep pushing, every frame, each unit that is still inside.</summary>
    public bool pushOnStay;

    /// <summary>How a push acts on a unit of mass 1: impulse and velocity change at once, force and acceleration over the frame.</summary>
    public ForceMode mode = ForceMode.Impulse;

    /// <summary>The push vector; its length is the strength (m/s for an impulse). Its height is dropped: units keep to the ground.</summary>
    public Vector3 direction;

    /// <summary>The scale of the random push.</summary>
    [Range(0, 10_000)]
    public float randomForce = 3f;

    /// <summary>How fast a shove dies away, per second: a shove of v m/s carries a unit about v / drag metres.</summary>
    [Range(0.1, 100)]
    public float drag = 4f;

    private readonly List<Minion> inside = new();
    private readonly List<Shove> shoves = new();

    /// <summary>The units inside the volume now, in order of entry.</summary>
    public IReadOnlyList<Minion> Inside => inside;

    /// <summary>Pushes every unit inside once; for designer events (a bumper that fires on a timer).</summary>
    public void Push()
    {
        for (var i = 0; i < inside.Count; i++)
        {
            Push(inside[i]);
        }
    }

    protected override void OnStart()
    {
        if (trigger == null)
        {
            World.Log.Warning($"MinionPusher| no trigger on {SceneObject.Name}: nothing will be pushed", this);
            return;
        }

        trigger.Entered.Subscribe(OnEntered).AddTo(SceneObject);
        trigger.Exit.Subscribe(OnExit).AddTo(SceneObject);
        Watch.EveryUpdate(World).Subscribe(_ => Step()).AddTo(SceneObject);
    }

    private void OnEntered(Collider collider)
    {
        var unit = UnitOf(collider);
        if (unit == null || (side != null && unit.Side == side) || inside.Contains(unit))
        {
            return;
        }

        inside.Add(unit);
        Push(unit);
    }

    private void OnExit(Collider collider)
    {
        var unit = UnitOf(collider);
        if (unit != null)
        {
            inside.Remove(unit);
        }
    }

    private void Push(Minion unit)
    {
        if (!Pushable(unit))
        {
            return;
        }

        var push = random ? World.Random.InsideUnitSphere() * randomForce : direction;
        if (local)
        {
            push = Vector3.Transform(push, Transform.Rotation);
        }

        push.Y = 0f;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            push *= World.Clock.DeltaTime;
        }

        for (var i = 0; i < shoves.Count; i++)
        {
            if (ReferenceEquals(shoves[i].Unit, unit))
            {
                shoves[i] = shoves[i] with { Velocity = shoves[i].Velocity + push };
                return;
            }
        }

        shoves.Add(new Shove(unit, push));
    }

    private void Step()
    {
        inside.RemoveAll(static u => u.IsDestroyed);
        if (pushOnStay)
        {
            Push();
        }

        var dt = World.Clock.DeltaTime;
        var keep = float.Exp(-drag * dt);
        // The distance a decaying shove covers in the frame, exactly, so it goes as far at any frame rate.
        var carry = (1f - keep) / drag;
        var n = 0;
        for (var i = 0; i < shoves.Count; i++)
        {
            var (unit, velocity) = shoves[i];
            if (!Pushable(unit))
            {
                continue;
            }

            unit.Holder.Position += velocity * carry;
            velocity *= keep;
            if (velocity.LengthSquared() > Still * Still)
            {
                shoves[n++] = new Shove(unit, velocity);
            }
        }

        shoves.RemoveRange(n, shoves.Count - n);
    }

    // A unit walked into a finish (disabled) or taken out of play is not moved.
    private static bool Pushable(Minion unit) => !unit.IsDestroyed && unit.Enabled && unit.SceneObject.ActiveInTree;

    private static Minion? UnitOf(Collider collider) => collider.IsAlive() ? collider.GetComponent<Minion>() : null;

    private readonly record struct Shove(Minion Unit, Vector3 Velocity);
}

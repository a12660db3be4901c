using System.Numerics;
using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Keeps each world axis of a body's velocity between <see cref="min"/> and <see cref="max"/> with
/// continuous forces. With a <see cref="trigger"/> the body is the one that last entered it (its collider's
/// own body) until that body leaves. A watch started for one body keeps reading that body's velocity while
/// its forces go to whichever body is current, and ends once none is.
/// </summary>
public sealed class VelocityLimiterXYZ : Component
{
    public TriggerObject? trigger;

    public Rigidbody? target;

    public Vector3 min;

    public Vector3 max;

    protected override void OnStart()
    {
        if (trigger == null)
        {
            if (target.IsAlive())
            {
                Limit(target);
            }

            return;
        }

        trigger.Entered.Subscribe(c =>
        {
            if (c.IsAlive() && c.GetComponent<Rigidbody>() is { } body)
            {
                Limit(body);
            }
        }).AddTo(SceneObject);
        trigger.Exit.Subscribe(c =>
        {
            if (c.IsAlive() && target != null && ReferenceEquals(c.GetComponent<Rigidbody>(), target))
            {
                target = null;
            }
        }).AddTo(SceneObject);
    }

    private void Limit(Rigidbody body)
    {
        target = body;
        var watch = Watch.EveryValueChanged(body, static b => b.Velocity)
            .TakeWhile(_ => target.IsAlive());
        watch.Subscribe(Correct).AddTo(SceneObject);
    }

    private void Correct(Vector3 v)
    {
        if (!Enabled || !target.IsAlive())
        {
            return;
        }

        var body = target;
        if (v.X < min.X)
        {
            body.AddForce(new Vector3(body.Velocity.X * (float.Abs(min.X) - float.Abs(v.X)), 0f, 0f));
        }

        if (v.Y < min.Y)
        {
            body.AddForce(new Vector3(0f, body.Velocity.Y * (float.Abs(min.Y) - float.Abs(v.Y)), 0f));
        }

        if (v.Z < min.Z)
        {
            body.AddForce(new Vector3(0f, 0f, body.Velocity.Z * (float.Abs(min.Z) - float.Abs(v.Z))));
        }

        if (v.X > max.X)
        {
            body.AddForce(new Vector3(-body.Velocity.X * (float.Abs(v.X) - float.Abs(max.X)), 0f, 0f));
        }

        if (v.Y > max.Y)
        {
            body.AddForce(new Vector3(0f, -body.Velocity.Y * (float.Abs(v.Y) - float.Abs(max.Y)), 0f));
        }

        if (v.Z > max.Z)
        {
            body.AddForce(new Vector3(0f, 0f, -body.Velocity.Z * (float.Abs(v.Z) - float.Abs(max.Z))));
        }
    }
}

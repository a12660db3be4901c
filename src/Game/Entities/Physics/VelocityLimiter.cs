using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Keeps a body's speed between <see cref="min"/> and <see cref="max"/>: its speed is watched every frame,
/// and while enabled the component adds a continuous force along the velocity when too slow and against it
/// when too fast, in proportion to the gap. A missing or destroyed body is left alone.
/// </summary>
public sealed class VelocityLimiter : Component
{
    public Rigidbody? target;

    public float min;

    public float max;

    protected override void OnStart()
    {
        var speed = Watch.EveryValueChanged(this, static x => x.target.IsAlive() ? x.target.Velocity.Length() : 0f);
        speed.Subscribe(s =>
        {
            if (Enabled && s < min && target.IsAlive())
            {
                target.AddForce(target.Velocity * (float.Abs(min) - float.Abs(s)));
            }
        }).AddTo(SceneObject);
        speed.Subscribe(s =>
        {
            if (Enabled && s > max && target.IsAlive())
            {
                target.AddForce(-target.Velocity * (float.Abs(s) - float.Abs(max)));
            }
        }).AddTo(SceneObject);
    }
}

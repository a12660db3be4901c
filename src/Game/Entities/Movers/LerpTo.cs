using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// Pulls <see cref="lerpObject"/> towards a followed transform every frame while active: a fixed fraction
/// <see cref="realSpeed"/> of the way per frame (not scaled by frame time), 1 or more landing on the goal.
/// With nothing to follow, or nothing to move, it stays still.
/// </summary>
public sealed class LerpTo : Component, ITargetInjectable
{
    public Transform? targetTransform;
    public GameObjectVariable? targetVariable;
    public Transform? lerpObject;
    public Transform? startTarget;
    public float lerp = 1f;
    public float speed = 12f;
    public float speedSetTime;
    public bool doAtStart;
    public bool isActive;
    public float realSpeed;

    /// <summary>Follows, and ramps <see cref="realSpeed"/> up to <see cref="speed"/> over <see cref="speedSetTime"/> seconds.</summary>
    public void StartLerp()
    {
        isActive = true;
        if (speedSetTime > 0f)
        {
            World.Tweens.To(() => realSpeed, v => realSpeed = v, speed, speedSetTime).SetTarget(this);
        }
        else
        {
            realSpeed = speed;
        }
    }

    /// <summary>Stops following; <see cref="realSpeed"/> keeps its value.</summary>
    public void StopLerp() => isActive = false;

    public void SetLerpTarget(Transform? target) => targetTransform = target;

    /// <summary>The object's transform becomes the one that moves; nothing leaves nothing to move.</summary>
    public void SetTarget(SceneObject? target) => lerpObject = target.IsAlive() ? target.Transform : null;

    protected override void OnValidate()
    {
        if (lerpObject == null)
        {
            lerpObject = Transform;
        }
    }

    protected override void OnStart()
    {
        Watch.EveryUpdate(World).Subscribe(_ => Follow()).AddTo(SceneObject);
        if (doAtStart)
        {
            StartLerp();
        }
    }

    private void Follow()
    {
        if (!isActive || !Enabled || !lerpObject.IsAlive())
        {
            return;
        }

        var followed = targetTransform.IsAlive() ? targetTransform : Held();
        if (followed == null)
        {
            return;
        }

        var goal = startTarget.IsAlive() ? ExactMath.Lerp(startTarget.Position, followed.Position, lerp) : followed.Position;
        lerpObject.Position = ExactMath.Lerp(lerpObject.Position, goal, Math.Clamp(realSpeed, 0f, 1f));
    }

    private Transform? Held()
    {
        var held = targetVariable.IsAlive() ? targetVariable.Value : null;
        return held.IsAlive() ? held.Transform : null;
    }
}

using System.Numerics;
using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Pushes the rigid body that last entered <see cref="trigger"/> (or the one given to <see cref="SetTarget"/>)
/// with <see cref="direction"/> or a random vector, as a force or a torque, in its own axes or the world's;
/// with <see cref="pushOnStay"/> it keeps pushing every frame until that body leaves. With no body to push
/// it does nothing and warns once.
/// </summary>
public sealed class RigidbodyPusher : Component
{
    public TriggerObject? trigger;

    public Rigidbody? rb;

    public bool local = true;

    public bool random;

    public bool pushOnStay;

    public PushType pushType = PushType.Force;

    public ForceMode mode = ForceMode.Impulse;

    public Vector3 direction;

    [Range(0, 10_000)]
    public float randomForce = 3f;

    private bool warned;

    public enum PushType
    {
        Force = 0,
        Torque = 1,
    }

    /// <summary>Pushes the current body once, making it non-kinematic first.</summary>
    public void Push()
    {
        if (!rb.IsAlive())
        {
            WarnNoBody();
            return;
        }

        rb.IsKinematic = false;
        var push = random ? World.Random.InsideUnitSphere() * randomForce : direction;
        switch (pushType, local)
        {
            case (PushType.Torque, true):
                rb.AddRelativeTorque(push, mode);
                break;
            case (PushType.Torque, false):
                rb.AddTorque(push, mode);
                break;
            case (_, true):
                rb.AddRelativeForce(push, mode);
                break;
            default:
                rb.AddForce(push, mode);
                break;
        }
    }

    /// <summary>Makes the given body the one pushed.</summary>
    public void SetTarget(Rigidbody? body) => rb = body;

    protected override void OnStart()
    {
        if (trigger == null)
        {
            return;
        }

        trigger.Entered.Subscribe(OnEntered).AddTo(SceneObject);
        trigger.Exit.Subscribe(OnExit).AddTo(SceneObject);
    }

    private void OnEntered(Collider collider)
    {
        var body = BodyOf(collider);
        if (body == null)
        {
            WarnNoBody();
            return;
        }

        rb = body;
        Push();
        if (pushOnStay)
        {
            // Each entry loops on its own, pushing whichever body is current, until none is.
            Watch.EveryUpdate(World)
                .TakeWhile(_ => rb.IsAlive())
                .Subscribe(_ => Push())
                .AddTo(SceneObject);
        }
    }

    private void OnExit(Collider collider)
    {
        var body = BodyOf(collider);
        if (body != null && ReferenceEquals(body, rb))
        {
            rb = null;
        }
    }

    // The collider's own body, else its parent object's.
    private static Rigidbody? BodyOf(Collider collider)
    {
        if (!collider.IsAlive())
        {
            return null;
        }

        return collider.GetComponent<Rigidbody>() ?? collider.SceneObject.Parent?.GetComponent<Rigidbody>();
    }

    private void WarnNoBody()
    {
        if (!warned)
        {
            warned = true;
            World.Log.Warning($"RigidbodyPusher| no rigid body to push on {SceneObject.Name}", this);
        }
    }
}

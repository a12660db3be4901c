using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>A simulated body on its object: mass, velocity, gravity, and whether game code moves it (kinematic).</summary>
public sealed class Rigidbody : Component
{
    [Serialized]
    private float mass = 1f;

    [Serialized]
    private bool isKinematic;

    [Serialized]
    private bool useGravity = true;

    public float Mass
    {
        get => mass;
        set => mass = value;
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set => isKinematic = value;
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }
}

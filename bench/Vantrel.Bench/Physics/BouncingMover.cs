using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Bench.Physics;

/// <summary>Moves its object at a constant velocity on the ground plane, bouncing off the sides of a square.</summary>
public sealed class BouncingMover : Component
{
    public Vector3 Velocity { get; set; }

    public float Size { get; set; }

    protected override void OnFixedStep()
    {
        var t = Transform;
        var p = t.Position + (Velocity * World.Clock.FixedDeltaTime);
        var v = Velocity;
        if (p.X < 0f || p.X > Size)
        {
            v.X = -v.X;
            p.X = Math.Clamp(p.X, 0f, Size);
        }

        if (p.Z < 0f || p.Z > Size)
        {
            v.Z = -v.Z;
            p.Z = Math.Clamp(p.Z, 0f, Size);
        }

        Velocity = v;
        t.Position = p;
    }
}

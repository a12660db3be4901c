using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Sets the interpolation mode of a list of bodies; missing entries are skipped.</summary>
public sealed class InterpolateSetter : Component
{
    public List<Rigidbody?> rigidbodies = new();

    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;

    public void Set()
    {
        foreach (var body in rigidbodies ?? [])
        {
            if (body.IsAlive())
            {
                body.Interpolation = interpolation;
            }
        }
    }
}

using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Switches the kinematic flag of a list of bodies; missing entries are skipped.</summary>
public sealed class KinematicSetter : Component
{
    public List<Rigidbody?> rigidbodies = new();

    public void SetKinematic(bool set)
    {
        foreach (var body in rigidbodies ?? [])
        {
            if (body.IsAlive())
            {
                body.IsKinematic = set;
            }
        }
    }
}

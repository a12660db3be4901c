/*
 * Applies one explosion force per call to Push, centred on this object, to the listed bodies only;
 * the radius does not find others.
 */
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>An explosion at this object's position, pushing every listed body that exists.</summary>
public sealed class ExplosionForce : Component
{
    public float force = 5f;

    [Size]
    public float radius = 5f;

    public float upwardModifier = 1f;

    public ForceMode mode = ForceMode.Force;

    public List<Rigidbody?> targets = new();

    public void Push()
    {
        if (targets == null || targets.Count == 0)
        {
            return;
        }

        // Read once before the loop, so each body is pushed from the same centre.
        var center = Transform.Position;
        foreach (var body in targets)
        {
            if (body.IsAlive())
            {
                body.AddExplosionForce(force, center, radius, upwardModifier, mode);
            }
        }
    }
}

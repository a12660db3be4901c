using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Bench.Content;

/// <summary>A stand-in for a crowd unit's component: a few values, references inside its tree, a side asset and an event.</summary>
public sealed class BenchUnit : Component
{
    public int health = 1;
    public float speed = 3f;
    public BenchSide? side;
    public Transform? body;
    public SphereCollider? trigger;
    public DesignerEvent onDead = new();
}

using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>Base of the box, sphere and capsule colliders. A trigger reports overlaps and pushes nothing.</summary>
public abstract class Collider : Component
{
    [Serialized]
    private bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }
}

using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>Something that can be given the object to work on, such as the one that just entered a volume.</summary>
public interface ITargetInjectable
{
    /// <summary>Takes the object as the new target; null means no target.</summary>
    void SetTarget(SceneObject? target);
}

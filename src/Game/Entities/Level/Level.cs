using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Marks a level's root object.</summary>
public sealed class Level : Component
{
    /// <summary>Asks the level manager to play a copy of this object (for designer events).</summary>
    public void Load() => World.Broker.Publish(new LoadMesssage { level = SceneObject });
}

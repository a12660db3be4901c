using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Marks a level's root object and holds what its win pays.</summary>
public sealed class Level : Component
{
    /// <summary>Coins the bot finish pays when it falls, before the multiplier.</summary>
    [Range(0, 100000)]
    public int finishCoins = 50;

    /// <summary>What the win's coins (finish coins and coins picked up) are multiplied by.</summary>
    [Range(1, 100)]
    public float finishMultiplier = 2f;

    /// <summary>Asks the level manager to play a copy of this object (for designer events).</summary>
    public void Load() => World.Broker.Publish(new LoadMesssage { level = SceneObject });
}

using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Asks the level manager to play a copy of <see cref="level"/>.</summary>
public sealed class LoadMesssage
{
    public SceneObject? level;
}

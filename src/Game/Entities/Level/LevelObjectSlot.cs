using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>A shared object variable that a level sets to one of its own objects (its ground, its start launch point).</summary>
public sealed class LevelObjectSlot
{
    public GameObjectVariable? variable;

    public SceneObject? value;

    internal void Clear() => LevelSlots.Clear(variable);

    internal void Fill() => LevelSlots.Fill(variable, value);
}

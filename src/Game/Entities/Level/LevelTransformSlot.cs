using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>A shared transform variable that a level sets to one of its own transforms (a side's attack direction).</summary>
public sealed class LevelTransformSlot
{
    public TransformVariable? variable;

    public Transform? value;

    internal void Clear() => LevelSlots.Clear(variable);

    internal void Fill() => LevelSlots.Fill(variable, value);
}

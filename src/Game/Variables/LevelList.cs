using Vantrel.Entities;

namespace Vantrel.Variables;

/// <summary>A list of level roots; the managers play from the level <see cref="GameObjectList"/> instead.</summary>
public sealed class LevelList : ListSO<Level>
{
}

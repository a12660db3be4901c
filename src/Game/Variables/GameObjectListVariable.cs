namespace Vantrel.Variables;

/// <summary>A shared variable holding a reference to a list asset.</summary>
public sealed class GameObjectListVariable : VariableSO<GameObjectList?>
{
}

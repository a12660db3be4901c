using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>A shared variable holding a reference to a scene object or template.</summary>
public sealed class GameObjectVariable : VariableSO<SceneObject?>
{
}

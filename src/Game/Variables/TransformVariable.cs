using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>A shared variable holding a reference to a transform.</summary>
public sealed class TransformVariable : VariableSO<Transform?>
{
}

namespace Vantrel.Variables;

/// <summary>A shared variable holding a reference to another variable or channel.</summary>
public sealed class VariableVariable : VariableSO<Variable?>
{
}

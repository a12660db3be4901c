namespace Vantrel.Variables;

/// <summary>A shared variable holding a true-or-false value.</summary>
public sealed class BoolVariable : VariableSO<bool>
{
}

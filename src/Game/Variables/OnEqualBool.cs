namespace Vantrel.Variables;

/// <summary>Runs its entries' events on writes that leave a bool equal to the entry's value, even while disabled.</summary>
public sealed class OnEqualBool : OnEqualVariable<EqualBool, BoolVariable, bool>
{
    protected override bool IsEqual(bool current, bool wanted) => current == wanted;
}

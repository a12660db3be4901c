/*
 * Closes the generic entry over bool, so OnEqualBool can list it.
 */
namespace Vantrel.Variables;

public sealed class EqualBool : EqualVariable<BoolVariable, bool>
{
}

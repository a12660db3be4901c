/*
 * Float entry for OnEqualFloat, which compares exactly: 2.999 misses 3.
 */
namespace Vantrel.Variables;

public sealed class EqualFloat : EqualVariable<FloatVariable, float>
{
}

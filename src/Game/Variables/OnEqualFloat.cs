namespace Vantrel.Variables;

/// <summary>
/// Runs its entries' events on writes that leave a float exactly equal to the entry's value; muted while
/// disabled or while its own object is inactive.
/// </summary>
public sealed class OnEqualFloat : OnEqualVariable<EqualFloat, FloatVariable, float>
{
    protected override bool Listening => Enabled && SceneObject.Active;

    // Exact on purpose: designers wait for whole counts.
    protected override bool IsEqual(float current, float wanted) => current == wanted;
}

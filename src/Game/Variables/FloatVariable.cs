namespace Vantrel.Variables;

/// <summary>A shared float; the designer's IncreaseBy and DecreaseBy keep it at or above <see cref="minValue"/>.</summary>
public sealed class FloatVariable : VariableSO<float>
{
    /// <summary>The floor IncreaseBy and DecreaseBy enforce; a direct write of Value ignores it.</summary>
    [Tweakable]
    public float minValue;

    public void IncreaseBy(float value) => AddClamped(value, nameof(IncreaseBy));

    public void IncreaseBy(FloatVariable? var)
    {
        if (var.Checked(nameof(IncreaseBy)) is { } amount)
        {
            AddClamped(amount.Value, nameof(IncreaseBy));
        }
    }

    public void DecreaseBy(float value) => AddClamped(-value, nameof(DecreaseBy));

    public void DecreaseBy(FloatVariable? var)
    {
        if (var.Checked(nameof(DecreaseBy)) is { } amount)
        {
            AddClamped(-amount.Value, nameof(DecreaseBy));
        }
    }

    // Two notifications when the floor is hit: the sum first, then the floor.
    private void AddClamped(float delta, string operation)
    {
        if (MissingAssets.IsRetired(this, operation))
        {
            return;
        }

        Value = value + delta;
        if (value < minValue)
        {
            Value = minValue;
        }
    }
}

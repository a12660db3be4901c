using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>A shared asset holding one value; every write fires <see cref="Variable.Changed"/>, equal or not.</summary>
public abstract class VariableSO<T> : Variable
{
    /// <summary>The designer's initial value at launch, then the current value.</summary>
    [Serialized]
    protected T value = default!;

    public virtual T Value
    {
        get
        {
            if (MissingAssets.IsRetired(this, nameof(Value)))
            {
                return default!;
            }

            return value;
        }

        set
        {
            if (MissingAssets.IsRetired(this, nameof(Value)))
            {
                return;
            }

            this.value = value;
            Changed.OnNext(0);
        }
    }

    /// <summary>A missing or retired asset reads as the default of T, without an error.</summary>
    public static implicit operator T(VariableSO<T>? variable) => variable.IsAlive() ? variable.Value : default!;

    /// <summary>Writes the value (value listeners hear it first), then raises the asset on the broker.</summary>
    public void SetValueAndPublish(T val)
    {
        if (MissingAssets.IsRetired(this, nameof(SetValueAndPublish)))
        {
            return;
        }

        Value = val;
        Publish();
    }
}

using System.Diagnostics.CodeAnalysis;

namespace Vantrel.Variables;

/// <summary>A component field that holds either a constant or a value variable, chosen by <see cref="useValue"/>.</summary>
[SuppressMessage("Naming", "CA1715", Justification = "The game's own name for its value parameter.")]
public class VariableReference<T, V>
    where T : VariableSO<V>
{
    /// <summary>The editor's two choices for <see cref="useValue"/>, in this order.</summary>
    public static readonly IReadOnlyList<string> valueList = ["Value", "Reference"];

    public bool useValue = true;

    [Variable_R]
    public T? variable;

    public V value = default!;

    /// <summary>The constant, or the variable's value; a missing variable is an error and reads as the default.</summary>
    public V Value
    {
        get => useValue ? value : variable.Checked(nameof(Value)) is { } v ? v.Value : default!;
        set
        {
            if (useValue)
            {
                this.value = value;
            }
            else if (variable.Checked(nameof(Value)) is { } v)
            {
                v.Value = value;
            }
        }
    }
}

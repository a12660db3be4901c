using System.Diagnostics.CodeAnalysis;
using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>Variables to watch, the value to wait for, and the event to run on every write that leaves one equal to it.</summary>
[SuppressMessage("Naming", "CA1715", Justification = "The game's own name for its value parameter.")]
public class EqualVariable<T, Y>
    where T : VariableSO<Y>
{
    public Y equalValue = default!;

    [Variable_R]
    public List<T> variables = new();

    public DesignerEvent action = new();

    public Y EqualValue
    {
        get => equalValue;
        set => equalValue = value;
    }

    public List<T> Variables
    {
        get => variables;
        set => variables = value;
    }

    public DesignerEvent Action
    {
        get => action;
        set => action = value;
    }
}

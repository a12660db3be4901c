using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>A list of channels (or variables) paired with the designer event they trigger.</summary>
public sealed class VariableAction
{
    public DesignerEvent action = new();

    [Variable_R]
    public List<Variable> message = new();

    public DesignerEvent Action
    {
        get => action;
        set => action = value;
    }

    public List<Variable> Message
    {
        get => message;
        set => message = value;
    }

    /// <summary>True when the list holds that very asset (identity, not equality).</summary>
    internal bool Lists(Variable raised)
    {
        foreach (var v in message)
        {
            if (ReferenceEquals(v, raised))
            {
                return true;
            }
        }

        return false;
    }

    internal void Run() => action?.Invoke();
}

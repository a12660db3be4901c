using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>
/// Runs an entry's event on every write that leaves a watched variable equal to the entry's value,
/// not only on a change into it.
/// </summary>
public abstract class OnEqualVariable<TEntry, TVariable, TValue> : Component
    where TEntry : EqualVariable<TVariable, TValue>
    where TVariable : VariableSO<TValue>
{
    public List<TEntry> list = new();

    /// <summary>False mutes the component without unsubscribing.</summary>
    protected virtual bool Listening => true;

    protected abstract bool IsEqual(TValue current, TValue wanted);

    protected override void OnStart()
    {
        foreach (var entry in list)
        {
            if (entry == null)
            {
                continue;
            }

            foreach (var variable in entry.variables)
            {
                variable.Checked(nameof(Variable.Changed))?.Changed
                    .Subscribe((self: this, entry, variable), static (_, s) => s.self.React(s.entry, s.variable))
                    .AddTo(this);
            }
        }
    }

    private void React(TEntry entry, TVariable variable)
    {
        if (Listening && IsEqual(variable.Value, entry.equalValue))
        {
            entry.action?.Invoke();
        }
    }
}

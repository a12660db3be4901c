using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>Runs an entry's event on every write of any variable it lists, enabled or not.</summary>
public sealed class OnVariableChanged : Component
{
    public List<VariableAction> list = new();

    protected override void OnStart()
    {
        foreach (var entry in list)
        {
            if (entry == null)
            {
                continue;
            }

            foreach (var variable in entry.message)
            {
                variable.Checked(nameof(Variable.Changed))?.Changed
                    .Subscribe(entry, static (_, e) => e.Run())
                    .AddTo(this);
            }
        }
    }
}

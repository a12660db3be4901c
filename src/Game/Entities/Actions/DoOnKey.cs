using R3;
using Vantrel.Engine.Input;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Performs its action in each frame the key goes down, while enabled and switched on.</summary>
public class DoOnKey : Component
{
    public ActionWithDelay action = new();

    public Key key;

    protected override void OnStart() =>
        Watch.EveryUpdate(World)
            .Subscribe(this, static (_, d) => d.Check())
            .AddTo(SceneObject);

    protected virtual bool KeyEdge(Input input) => input.GetKeyDown(key);

    private void Check()
    {
        if (Enabled && SceneObject.Active && KeyEdge(World.Input))
        {
            action?.Perform();
        }
    }
}

using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// Performs each of its actions when the completed-level count equals the action's level: once at start
/// if it already does, else every time the watched count arrives at it while enabled and switched on.
/// </summary>
public sealed class DoOnLevel : Component
{
    public List<LevelAction?> list = new();

    public FloatVariable? completedLevels;

    protected override void OnStart()
    {
        if (completedLevels == null)
        {
            World.Log.Warning("DoOnLevel| completedLevels is missing: no level actions", this);
            return;
        }

        foreach (var levelAction in list)
        {
            if (levelAction == null)
            {
                continue;
            }

            if (completedLevels.Value == levelAction.level)
            {
                levelAction.Perform();
                continue;
            }

            Watch.EveryValueChanged(completedLevels, static v => v.Value)
                .Where(this, static (_, d) => d.Enabled)
                .Where(this, static (_, d) => d.SceneObject.Active)
                .Where(levelAction, static (count, a) => count == a.level)
                .Subscribe(levelAction, static (_, a) => a.Perform())
                .AddTo(SceneObject);
        }
    }
}

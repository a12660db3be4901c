using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Invokes <see cref="onHold"/> at the close of each <see cref="holdTime"/> window of game time in which
/// pointer button 0 was held for at least one frame; windows run back to back from the start, and one
/// without a held frame invokes nothing.
/// </summary>
public sealed class DoOnHold : Component
{
    [Range(0, 3600)]
    public float holdTime;

    public DesignerEvent onHold = new();

    private int heldFrames;

    protected override void OnStart()
    {
        if (holdTime <= 0f)
        {
            World.Log.Warning("DoOnHold| holdTime must be above 0: no hold windows", this);
            return;
        }

        Watch.EveryUpdate(World)
            .Subscribe(this, static (_, d) => d.CountFrame())
            .AddTo(SceneObject);
        Observable.Interval(TimeSpan.FromSeconds(holdTime), World.GameTime)
            .Subscribe(this, static (_, d) => d.CloseWindow())
            .AddTo(SceneObject);
    }

    private void CountFrame()
    {
        if (World.Input.GetMouseButton(0))
        {
            heldFrames++;
        }
    }

    private void CloseWindow()
    {
        var held = heldFrames;
        heldFrames = 0;
        if (held > 0)
        {
            onHold.Invoke();
        }
    }
}

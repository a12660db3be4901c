using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>Switches <see cref="target"/> off and on forever, each phase lasting a new random time of its range.</summary>
public sealed class Enabler : Component
{
    public SceneObject? target;

    public bool disableOnStart = true;

    /// <summary>Seconds on: (minimum, maximum).</summary>
    public Vector2 enableDuration = new(7, 10);

    /// <summary>Seconds off: (minimum, maximum).</summary>
    public Vector2 disableDuration = new(7, 10);

    protected override void OnStart()
    {
        if (disableOnStart)
        {
            Switch(false);
        }

        WaitThenSwitch(true);
    }

    // The waits belong to this object, so the cycle stops when it is destroyed and the target keeps its last state.
    private void WaitThenSwitch(bool on)
    {
        var wait = (on ? disableDuration : enableDuration).GetRandom();
        Get.Delay(World, wait)
            .Subscribe((this, on), static (_, s) =>
            {
                s.Item1.Switch(s.on);
                s.Item1.WaitThenSwitch(!s.on);
            })
            .AddTo(SceneObject);
    }

    private void Switch(bool on)
    {
        if (target.IsAlive())
        {
            target.SetActive(on);
        }
    }
}

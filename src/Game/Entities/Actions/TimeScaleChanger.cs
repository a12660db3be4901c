using System.Globalization;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Entities;

/// <summary>
/// Slow (or fast) motion moments: eases the world's time scale to <see cref="targetScale"/>, holds it for
/// <see cref="setFor"/> seconds of real time and eases it back to 1. Only one time-scale tween runs at a
/// time in the whole game: every change stops the one still running, this changer's or another's. The
/// tweens outlive the changer; the pending revert does not.
/// </summary>
public sealed class TimeScaleChanger : Component
{
    // Waits a hair past the change and the hold, so the revert never lands on the change's last step.
    private const float RevertMargin = 0.001f;

    [Range(0, 10)]
    public float targetScale = 0.5f;
    [Range(0, 60)]
    public float setFor = 0.5f;
    [Range(0, 60)]
    public float setTime = 0.2f;
    [Range(0, 60)]
    public float revertTime = 0.2f;
    public bool setPermanent;
    public bool debug;

    /// <summary>The last time-scale tween this changer started and recorded.</summary>
    [NonSerialized]
    public Tween tween;

    /// <summary>Eases to the target and, unless permanent, back to 1 after the hold; nothing while disabled or switched off, or under reduced motion.</summary>
    public void ChangeTimeScale()
    {
        // Reduced motion: the game keeps its pace, with no slow-motion moments.
        if (!Enabled || !SceneObject.Active || World.LoadedPreferences is { ReducedMotion: true })
        {
            return;
        }

        tween = World.Tweens.TimeScale(targetScale, setTime);
        if (!setPermanent)
        {
            Get.DelayRealtime(World, setTime + setFor + RevertMargin)
                .Subscribe(this, static (_, changer) => changer.AutoRevert())
                .AddTo(SceneObject);
        }

        if (debug)
        {
            World.Log.Info(string.Format(CultureInfo.InvariantCulture, "TimeScale = {0} --- {1}", targetScale, SceneObject.Name), this);
        }
    }

    /// <summary>Eases the time scale back to 1 now; a pending automatic revert still follows later.</summary>
    public void Revert()
    {
        tween.Kill();
        World.Tweens.TimeScale(1f, revertTime);
    }

    private void AutoRevert()
    {
        tween = World.Tweens.TimeScale(1f, revertTime).OnComplete(() =>
        {
            if (debug)
            {
                World.Log.Info("Timescale = 1 --- " + SceneObject.Name, this);
            }
        });

        if (debug)
        {
            World.Log.Info("Reverting timeScale --- " + SceneObject.Name, this);
        }
    }
}

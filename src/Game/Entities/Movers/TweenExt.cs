using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Utility;

/// <summary>
/// Base of the tween components: plays when it starts and, if asked, each time it is enabled, and
/// reports through its designer events. Enabling comes before starting, so with both flags set the
/// first activation plays twice.
/// </summary>
public abstract class TweenExt : Component
{
    public bool playOnStart = true;
    public bool playOnEveryActivation;
    [Range(0, 3600)]
    public float duration = 0.5f;
    public Ease ease = Ease.Linear;
    [Range(-1, 1_000_000)]
    public int loops;
    public LoopType loopType = LoopType.Restart;
    public DesignerEvent onStart = new();
    public DesignerEvent onComplete = new();

    public abstract void Play();

    public abstract void Stop();

    /// <summary>True when the component loops (the editor shows the loop type only then).</summary>
    public bool haveLoops() => loops != 0;

    protected override void OnStart()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected override void OnEnabled()
    {
        if (playOnEveryActivation)
        {
            Play();
        }
    }
}

using System.Collections;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// Reports <see cref="TweenExt.onComplete"/> <see cref="TweenExt.duration"/> seconds of game time after each
/// play. Every play waits on its own (two plays, two completions); the wait ends with the object's activity.
/// </summary>
public sealed class Timer : TweenExt
{
    private Routine? routine;

    public override void Play()
    {
        onStart.Invoke();

        // A routine cannot run on a switched-off object; it would end at once, so there is nothing to wait for.
        if (!SceneObject.ActiveInTree || IsDestroyed)
        {
            return;
        }

        routine = StartRoutine(Wait());
    }

    public override void Stop()
    {
        if (routine != null)
        {
            StopRoutine(routine);
            routine = null;
        }
    }

    private IEnumerator Wait()
    {
        yield return Get.DelayInSeconds(duration);
        onComplete.Invoke();
    }
}

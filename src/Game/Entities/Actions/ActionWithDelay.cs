using R3;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>A designer event with a wait in front of it.</summary>
public class ActionWithDelay
{
    /// <summary>Seconds of game time before the call; 0 or less calls at once.</summary>
    [Range(0, 3600)]
    public float delay;

    public DesignerEvent action = new();

    /// <summary>
    /// Invokes the event now, or after the delay on its own timer. The timer belongs to nobody: it fires
    /// even when whatever asked for it is gone, and overlapping calls each fire.
    /// </summary>
    public void Perform()
    {
        if (delay <= 0f)
        {
            action.Invoke();
            return;
        }

        Get.Delay(delay).Subscribe(action, static (_, a) => a.Invoke());
    }
}

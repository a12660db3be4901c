using R3;
using Vantrel.Engine.Scene;

namespace Vantrel;

/// <summary>A volume that fires: <see cref="Triggered"/> publishes 1 each time it accepts an entry.</summary>
public abstract class Triggerable : Component
{
    private readonly Subject<int> triggered;

    protected Triggerable()
    {
        triggered = new Subject<int>();
    }

    public Observable<int> Triggered => triggered;

    protected void PublishTriggered() => triggered.OnNext(1);
}

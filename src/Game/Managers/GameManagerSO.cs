using R3;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Timing;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>Asks the engine for <see cref="targetFPS"/> and re-asserts it on any frame where something else changed it.</summary>
public sealed class GameManagerSO : ManagerSO
{
    [Tweakable]
    public int targetFPS = 60;

    // Kept for the run: a manager never lets go of its subscriptions.
    private IDisposable? frameRateWatch;

    public override void Init()
    {
        var world = World.RequireCurrent();
        world.Clock.TargetFrameRate = targetFPS;
        frameRateWatch = Observable.EveryUpdate(world.FrameProvider)
            .Subscribe((self: this, clock: world.Clock), static (_, s) => s.self.Reassert(s.clock));
    }

    private void Reassert(Clock clock)
    {
        if (clock.TargetFrameRate != targetFPS)
        {
            clock.TargetFrameRate = targetFPS;
        }
    }
}

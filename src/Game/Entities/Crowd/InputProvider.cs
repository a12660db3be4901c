using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Input as three streams, <see cref="Tap"/>, <see cref="Release"/> and <see cref="Hold"/>: from the pointer
/// for the player's provider, or from a random holding pattern for a computer-controlled one (held in 8
/// periods out of 10, one period drawn from <see cref="holdDelay"/>). A disabled provider publishes nothing.
/// The streams are cold: each subscription is its own, and player-mode side effects on the holding flag
/// run once per subscriber.
/// </summary>
public class InputProvider : Component
{
    private const float ResetHold = 0.05f;

    [Serialized]
    protected bool isPlayer;

    /// <summary>Range in seconds (x minimum, y maximum) of the random pattern's period.</summary>
    [Range(0, 60)]
    public Vector2 holdDelay = new(0.5f, 0.5f);

    protected bool isHolding;

    /// <summary>Nothing in the game reads or writes it.</summary>
    public bool IsActive { get; set; }

    public Observable<long> Tap { get; private set; } = Observable.Empty<long>();

    public Observable<long> Release { get; private set; } = Observable.Empty<long>();

    public Observable<long> Hold { get; private set; } = Observable.Empty<long>();

    public bool IsPlayer => isPlayer;

    public bool IsHolding => isHolding;

    /// <summary>Switches the mode and rebuilds the streams; earlier subscriptions and timers keep running.</summary>
    public void SetIsPlayer(bool isPlayer)
    {
        this.isPlayer = isPlayer;
        isHolding = true;
        HandleInput();
    }

    /// <summary>A short hold: holding now, released 0.05 s later.</summary>
    public void Reset()
    {
        isHolding = true;
        Get.Delay(World, ResetHold).Subscribe(this, static (_, p) => p.isHolding = false).AddTo(SceneObject);
    }

    protected override void OnCreate() => HandleInput();

    private void HandleInput()
    {
        var frames = Watch.EveryUpdate(World)
            .TakeWhile(_ => !IsDestroyed)
            .Where(this, static (_, p) => p.Enabled)
            .Select(this, static (_, p) => p.World.Clock.FrameCount);

        if (isPlayer)
        {
            Tap = frames
                .Where(this, static (_, p) => p.World.Input.GetMouseButtonDown(0))
                .Do(this, static (_, p) => p.isHolding = true);
            Release = frames
                .Where(this, static (_, p) => p.World.Input.GetMouseButtonUp(0))
                .Do(this, static (_, p) => p.isHolding = false);
            Hold = frames.Where(this, static (_, p) => p.World.Input.GetMouseButton(0));
            return;
        }

        isHolding = true;
        var period = TimeSpan.FromSeconds(float.Max(World.Random.Range(holdDelay.X, holdDelay.Y), 0.001f));
        Observable.Interval(period, World.GameTime)
            .Subscribe(this, static (_, p) => p.isHolding = p.World.Random.Range(0, 10) < 8)
            .AddTo(SceneObject);
        Hold = frames.Where(this, static (_, p) => p.isHolding);
        // Each subscriber gets its own watch, which reports the current value at once.
        var watched = Watch.EveryValueChanged(this, static p => p.isHolding);
        Tap = watched.Where(this, static (held, p) => held && p.Enabled).Select(static _ => 1L);
        Release = watched.Where(this, static (held, p) => !held && p.Enabled).Select(static _ => 0L);
    }
}

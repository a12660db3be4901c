using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// An enemy gatherer: walks from idle unit to idle unit until it has counted a random number of arrivals,
/// then runs to the start launch point and dashes to a random launch point, rests, and gathers again. It
/// moves only itself; the units it passes act through their own volumes.
/// </summary>
public sealed class Bot : Component
{
    private const float GatherSpeed = 20f;
    private const float LaunchSpeed = 15f;
    private const float DashTime = 0.55f;
    private static readonly Vector3 BelowTarget = new(0, 2, 0);

    public enum State
    {
        Gather = 0,
        Launch = 1,
    }

    public Variable? side;

    /// <summary>Idle unit holders still to gather (the parent of each unit's own object); bots remove them.</summary>
    public GameObjectList? botMinions;

    public GameObjectVariable? botStartLaunchPoint;

    public GameObjectList? botLaunchPoints;

    /// <summary>
    /// This bot's own start point, used instead of <see cref="botStartLaunchPoint"/> when set: the level-wide
    /// variable holds one point, so a second bot in the level would run to the first one's.
    /// </summary>
    public SceneObject? startPoint;

    /// <summary>The parent of this bot's own launch points, whose children are used instead of <see cref="botLaunchPoints"/> when set.</summary>
    public Transform? launchPoints;

    public TriggerObject? minionTrigger;

    public Transform? model;

    /// <summary>Arrivals per gathering cycle: a pick between the two, truncated.</summary>
    [Range(0, 10_000)]
    public Vector2 targetMinionsCount = new(5, 15);

    /// <summary>The pause after an arrival, picked once for the bot's life.</summary>
    [Range(0, 60)]
    public Vector2 gatherDelay = new(0.05f, 0.01f);

    /// <summary>The rest after a launch run, picked anew for each run.</summary>
    [Range(0, 60)]
    public Vector2 afterLaunchDelay = new(0.2f, 0.4f);

    public State state = State.Gather;

    [Range(0, 10_000)]
    public int needToGatherCount;

    public bool isDefeated;

    public Vector3 moveDir;

    public Transform? botTransform;

    private readonly Subject<int> reachedMinion = new();

    private readonly List<SceneObject> ownLaunchPoints = new();

    public Observable<int> ReachedMinion => reachedMinion;

    /// <summary>Stops new trips and runs; what is under way goes on, and arrivals still count.</summary>
    public void HandleDefeated() => isDefeated = true;

    /// <summary>Sets off again: to the nearest unit when gathering, or a launch run from its beginning.</summary>
    public void HandleStandUp()
    {
        isDefeated = false;
        if (state == State.Gather)
        {
            GoToClosestMinion();
        }
        else
        {
            Launch();
        }
    }

    protected override void OnStart()
    {
        needToGatherCount = PickCount();
        botTransform = Transform;

        FaceMotion();

        if (minionTrigger.IsAlive())
        {
            minionTrigger.Entered
                .Subscribe(this, static (c, b) => b.ForgetOwnSide(c.GetComponent<Minion>()))
                .AddTo(this);
        }

        Watch.EveryValueChanged(this, static b => b.needToGatherCount)
            .Where(this, static (count, b) => !b.isDefeated && count <= 0)
            .Subscribe(this, static (_, b) => b.state = State.Launch)
            .AddTo(this);

        Watch.EveryValueChanged(this, static b => b.state)
            .Where(this, static (s, b) => s == State.Gather && !b.isDefeated)
            .Subscribe(this, static (_, b) =>
            {
                b.needToGatherCount = b.PickCount();
                b.GoToClosestMinion();
            })
            .AddTo(this);

        // An arrival that leaves the list empty goes on all the same: the next trip waits for the list to fill
        // (its spawn places refill it), where stopping here would leave the bot idle for good with a crowd in hand.
        var gatherPause = gatherDelay.GetRandom();
        reachedMinion
            .Do(this, static (_, b) => b.needToGatherCount--)
            .Where(this, static (_, b) => !b.isDefeated && b.needToGatherCount > 0)
            .SelectMany(_ => Get.Delay(World, gatherPause))
            .Subscribe(this, static (_, b) => b.GoToClosestMinion())
            .AddTo(this);

        Watch.EveryValueChanged(this, static b => b.state)
            .Where(this, static (s, b) => s == State.Launch && !b.isDefeated)
            .Subscribe(this, static (_, b) => b.Launch())
            .AddTo(this);
    }

    // A move under way has nothing left to move once the bot is gone.
    protected override void OnDestroyed() => botTransform?.KillTweens();

    private int PickCount() => (int)targetMinionsCount.GetRandom();

    private void ForgetOwnSide(Minion? minion)
    {
        if (minion != null && minion.Side == side && minion.SceneObject.Parent is { } holder)
        {
            botMinions?.Remove(holder);
        }
    }

    // Heading from two readings of the model 0.02 s apart, every 0.05 s; only the turn runs each frame.
    private void FaceMotion()
    {
        if (!model.IsAlive())
        {
            return;
        }

        var sample = Vector3.Zero;
        Observable.Interval(TimeSpan.FromSeconds(0.05), World.GameTime)
            .Subscribe(_ => sample = model.Position)
            .AddTo(this);
        Observable.Timer(TimeSpan.FromSeconds(0.07), TimeSpan.FromSeconds(0.05), World.GameTime)
            .Subscribe(_ => moveDir = (model.Position - sample) * 10f)
            .AddTo(this);
        Watch.EveryUpdate(World)
            .Subscribe(this, static (_, b) => b.Turn())
            .AddTo(this);
    }

    private void Turn()
    {
        if (isDefeated || moveDir == Vector3.Zero || !model.IsAlive())
        {
            return;
        }

        var look = Euler.LookRotation(moveDir, new Vector3(0f, 1f, 0f));
        model.Rotation = Quaternion.Slerp(model.Rotation, look, Math.Min(1f, World.Clock.DeltaTime * 12f));
    }

    private void GoToClosestMinion()
    {
        if (botMinions == null || botTransform == null)
        {
            return;
        }

        var list = botMinions.List;
        if (list.Count == 0)
        {
            WaitForMinions();
            return;
        }

        var target = Nearest(list, botTransform.Position);
        if (target == null)
        {
            // Only dead entries are left: drop them and wait as for an empty list.
            list.RemoveAll(static o => !o.IsAlive());
            WaitForMinions();
            return;
        }

        var distance = botTransform.GetDistanceTo(target.Transform);
        botTransform.TweenMove(target.Transform.Position - BelowTarget, distance / GatherSpeed)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                botMinions.Remove(target);
                reachedMinion.OnNext(1);
            });
    }

    private void WaitForMinions() =>
        Watch.EveryValueChanged(botMinions!, static l => l.List.Count)
            .Where(static count => count > 0)
            .Take(1)
            .Subscribe(this, static (_, b) => b.GoToClosestMinion())
            .AddTo(this);

    private static SceneObject? Nearest(List<SceneObject> list, Vector3 from)
    {
        SceneObject? nearest = null;
        var best = float.MaxValue;
        foreach (var entry in list)
        {
            if (!entry.IsAlive())
            {
                continue;
            }

            var d = from.GetDistanceTo(entry.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = entry;
            }
        }

        return nearest;
    }

    private void Launch()
    {
        if (botTransform == null)
        {
            return;
        }

        var start = startPoint.IsAlive() ? startPoint : botStartLaunchPoint?.Value;
        var end = LaunchPoints().GetRandomItem();
        if (!start.IsAlive() || !end.IsAlive())
        {
            // Nowhere to run: rest as after a run, so the bot goes back to gathering instead of freezing.
            World.Log.Warning("Bot| no start or end launch point: the launch run is skipped", this);
            RestThenGather();
            return;
        }

        var endPoint = end.Transform.Position;
        var distance = start.GetDistanceTo(botTransform);
        botTransform.TweenMove(start.Transform.Position, distance / LaunchSpeed)
            .SetEase(Ease.Linear)
            .OnComplete(() => botTransform.TweenMove(endPoint, DashTime)
                .SetEase(Ease.Linear)
                .OnComplete(RestThenGather));
    }

    private List<SceneObject>? LaunchPoints()
    {
        if (!launchPoints.IsAlive())
        {
            return botLaunchPoints?.List;
        }

        // Read at each run: a designer may add or move points while the level plays.
        ownLaunchPoints.Clear();
        foreach (var child in launchPoints.Children)
        {
            ownLaunchPoints.Add(child.SceneObject);
        }

        return ownLaunchPoints;
    }

    private void RestThenGather()
    {
        if (IsDestroyed)
        {
            return;
        }

        Get.Delay(World, afterLaunchDelay.GetRandom())
            .Subscribe(this, static (_, b) => b.state = State.Gather)
            .AddTo(this);
    }
}

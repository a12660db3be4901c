using System.Numerics;
using R3;
using Vantrel.Engine.Animation;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// One unit of a crowd. The parent of this component's object is the unit's holder: it is what moves,
/// jumps, hides and is destroyed. The unit reports what happens to it on its signal streams (each
/// publishes 1) and through designer events; groups, leaders and level pieces call its operations.
/// </summary>
/// <remarks>
/// The unit's per-frame loops (side watch, motion estimate, facing, following, running, homing) are one
/// work item on the frame stream, switched by its state, so starting and ending a loop allocates nothing and
/// a crowd of thousands costs one call per unit per frame. A loop started during a frame first moves the
/// unit in the next frame, as a new per-frame subscription would.
/// </remarks>
public sealed class Minion : Component, IFrameRunnerWorkItem
{
    private const float FollowStopDistance = 0.5f;
    private const float FollowLerp = 9f;
    private const float RunSpeed = 13f;

    private readonly Subject<int> dead = new();
    private readonly Subject<int> followingStopped = new();
    private readonly Subject<int> reachedTarget = new();
    private readonly Subject<int> targetSet = new();
    private readonly Subject<int> exploded = new();
    private readonly Subject<int> startedFollowing = new();

    [Serialized] internal Variable? side;
    [Serialized] internal Variable? playerSide;
    [Serialized] internal Variable? botSide;
    [Serialized] internal TransformVariable? attackDirection;
    [Serialized] internal TransformVariable? attackDirectionPlayer;
    [Serialized] internal TransformVariable? attackDirectionBot;
    [Serialized] internal GameObjectVariable? joinedByMinionPlayer;
    [Serialized] internal GameObjectVariable? joinedByMinionBot;
    [Serialized] internal Animator? animator;
    [Serialized] internal TriggerObject? minionTrigger;
    [Serialized] internal TriggerObject? finishTrigger;
    [Serialized] internal DesignerEvent onJoinBotSide = new();
    [Serialized] internal DesignerEvent onJoinPlayerSide = new();
    [Serialized] internal DesignerEvent onStartFollowing = new();
    [Serialized] internal DesignerEvent onLaunched = new();
    [Serialized] internal DesignerEvent onEnterCell = new();
    [Serialized] internal DesignerEvent onEnemyMinionHit = new();
    [Serialized] internal DesignerEvent onFinishZoneEntered = new();
    [Serialized] internal DesignerEvent onReachedTarget = new();
    [Serialized] internal DesignerEvent onExploded = new();
    [Serialized] internal Transform? model;

    /// <summary>
    /// Seconds a thrown unit may stand once it has landed before it is stranded, if no unit of the other side has
    /// taken it over and no leader has gathered it meanwhile; 0 leaves it standing for good.
    /// </summary>
    [Serialized, Range(0, 600)] internal float strandedAfter;

    /// <summary>Invoked when a thrown unit is stranded (after it has published <see cref="Dead"/>): what takes it out of play.</summary>
    [Serialized] internal DesignerEvent onStranded = new();

    private readonly MinionFacing facing = new();

    private MinionLaunch launch;
    private bool isDuplicated;
    private bool isExploded;
    private bool canRotate = true;
    private Transform? followTarget;

    private GameObjectVariable? joinVariable;
    private bool ticking;
    private Variable? watchedSide;

    // Following: loops started before this frame, and those started in it (they move from the next frame).
    private int followLoops;
    private int newFollowLoops;
    private long newFollowFrame;

    private long runFrame;

    // Homing: on from the first SetTarget for good (a null target only makes it step nowhere).
    private bool homing;
    private long homeFrame;
    private Transform? homeTarget;
    private Vector3 homeOffset;
    // Set once the target no longer takes units in (a fallen finish): at its point the unit runs on.
    private bool runOnAtTarget;

    // Off for good at the first ReachedTarget; canRotate only holds it while the unit falls.
    private bool facingOn = true;

    private MinionFinishWalk? finishWalk;

    // Counts throws, so the wait of an earlier throw does not strand a unit thrown again since.
    private int throws;
    private int strandThrow;
    private ITimer? strandTimer;

    // The groups that took the unit and have not yet heard of its death, in the order they took it (nearly always one).
    // The unit tells them itself rather than through a subscription per join: a battle launches thousands of units.
    private MinionGroup? firstGroup;
    private List<MinionGroup>? moreGroups;

    private MinionGroup? group;

    // The world's indexes the unit keeps itself on, from its creation; null before it and on a template.
    private FreeUnits? freeUnits;
    private CrowdCensus? census;

    public Observable<int> Dead => dead;

    public Observable<int> FollowingStopped => followingStopped;

    public Observable<int> ReachedTarget => reachedTarget;

    public Observable<int> TargetSet => targetSet;

    public Observable<int> Exploded => exploded;

    public Observable<int> StartedFollowing => startedFollowing;

    public Variable? Side => side;

    /// <summary>Raised by the side watch with each side it reports, so looks follow the side without a watch of their own.</summary>
    internal event Action<Variable>? SideReported;

    /// <summary>The look dressed by the side watch directly: a delegate for each unit a battle makes is what the event would cost.</summary>
    internal SideLook? Look { get; set; }

    /// <summary>The leader whose formation the unit is in now; null when it follows no one.</summary>
    internal MinionController? Leader { get; set; }

    /// <summary>The leader that launched the unit and still knows it; null once it died or exploded.</summary>
    internal MinionController? LaunchedBy { get; set; }

    /// <summary>The group the unit was last added to; null until then.</summary>
    public MinionGroup? Group
    {
        get => group;
        set
        {
            group = value;
            RefreshFree();
        }
    }

    /// <summary>The free-unit list the unit is on (<see cref="FreeUnits"/>' bookkeeping), and its place there.</summary>
    internal List<Minion>? FreeList { get; set; }

    internal int FreeIndex { get; set; } = -1;

    /// <summary><see cref="CrowdCensus"/>' bookkeeping: whether the unit is counted as live, for which side, and its place among the others.</summary>
    internal bool CountedLive { get; set; }

    internal Variable? CountedFor { get; set; }

    internal int NotLiveIndex { get; set; } = -1;

    /// <summary>The scene object that moves and is destroyed as the unit: this component's parent (or its own object at the top).</summary>
    public Transform Holder => Transform.Parent ?? Transform;

    internal MinionLaunch Launch => launch;

    internal bool IsLaunched => launch != MinionLaunch.NotLaunched;

    internal bool IsDuplicated => isDuplicated;

    internal bool IsExploded => isExploded;

    internal bool CanRotate => canRotate;

    internal Transform? FollowTarget => followTarget;

    internal Vector3 MoveDir => facing.MoveDir;

    internal Vector3 TargetOffset => homeOffset;

    internal int FollowLoops => followLoops + newFollowLoops;

    internal GameObjectVariable? JoinVariable => joinVariable;

    /// <summary>Sets the side; a converted unit's side watch switches its attack direction and join variable at its next read.</summary>
    internal void SetSide(Variable? newSide)
    {
        side = newSide;
        census?.SideChanged(this);
        RefreshFree();
    }

    public void SetFollowTarget(Transform? target)
    {
        if (!IsLaunched)
        {
            followTarget = target;
            RefreshFree();
        }
    }

    public void StartFollowing()
    {
        if (IsLaunched)
        {
            return;
        }

        startedFollowing.OnNext(1);
        onStartFollowing.Invoke();
        Play("running");
        newFollowLoops++;
        newFollowFrame = FrameNow;
    }

    public void JoinSide()
    {
        if (side == playerSide)
        {
            onJoinPlayerSide.Invoke();
        }
        else
        {
            onJoinBotSide.Invoke();
        }
    }

    public void Attack()
    {
        if (IsLaunched)
        {
            return;
        }

        Play("running");
        launch = MinionLaunch.Running;
        RefreshFree();
        EndFollowing();
        followingStopped.OnNext(1);
        onLaunched.Invoke();
        runFrame = FrameNow;
    }

    public void SetTarget(Transform? target)
    {
        EndRun();
        homing = false;
        targetSet.OnNext(1);
        Enabled = true;
        var offset = World.Random.InsideUnitSphere() * 5f;
        offset.Y = 0f;
        offset.Z = Math.Clamp(offset.Z, -1f, 1f);
        homeOffset = offset;
        homeTarget = target;
        homing = true;
        runOnAtTarget = false;
        homeFrame = FrameNow;
    }

    /// <summary>
    /// A unit sent to a target runs on along its attack direction once it stands at its point, instead of staying
    /// there: a fallen finish takes no more units in, and the crowd sent to it climbs the stage behind it.
    /// </summary>
    public void RunOnAtTarget()
    {
        if (homing)
        {
            runOnAtTarget = true;
        }
    }

    public void HandleReachedTarget()
    {
        facingOn = false;
        reachedTarget.OnNext(1);
        Get.Delay(World, 0.05f).Subscribe(this, static (_, m) => m.onReachedTarget.Invoke()).AddTo(SceneObject);
    }

    /// <summary>A live enemy unit touched this one.</summary>
    internal void HitByEnemy()
    {
        PublishDead();
        onEnemyMinionHit.Invoke();
    }

    public void HandleCellEnter()
    {
        PublishDead();
        onEnterCell.Invoke();
    }

    public void HandleExplosion()
    {
        launch = MinionLaunch.NotLaunched;
        RefreshFree();
        isExploded = true;
        canRotate = false;
        onExploded.Invoke();
        exploded.OnNext(1);
        MinionController.ForgetEverywhere(this);

        var holder = Holder;
        var power = World.Random.Range(2, 9);
        var duration = World.Random.Range(0.5f, 1.4f);
        var thrown = ++throws;
        World.Tweens.Jump(holder, holder.Position, power, 1, duration)
            .OnComplete((Unit: this, Throw: thrown), static s => s.Unit.Straighten(s.Throw));
    }

    private void Straighten(int thrown) =>
        World.Tweens.Rotate(Holder, Vector3.Zero, 0.4f).OnComplete((Unit: this, Throw: thrown), static s => s.Unit.Landed(s.Throw));

    // Nothing moves a thrown unit that no one takes over or gathers: far down the road that is for good, and a crowd
    // of them would stand there (and count as in play) until the level is left.
    private void Landed(int thrown)
    {
        canRotate = true;
        // The wait of an earlier throw would strand nothing (the unit has been thrown since), so one timer a unit, armed
        // again at each landing of its latest throw, does what a delay per landing would, with nothing allocated after the first.
        if (strandedAfter > 0f && thrown == throws)
        {
            strandThrow = thrown;
            var due = TimeSpan.FromSeconds(strandedAfter);
            if (strandTimer == null)
            {
                strandTimer = World.GameTime.CreateTimer(static s => ((Minion)s!).StrandIfStill(), this, due, Timeout.InfiniteTimeSpan);
            }
            else
            {
                strandTimer.Change(due, Timeout.InfiniteTimeSpan);
            }
        }
    }

    private void StrandIfStill()
    {
        if (IsDestroyed || strandThrow != throws || !isExploded || IsLaunched || FollowLoops > 0 || Leader.IsAlive())
        {
            return;
        }

        PublishDead();
        onStranded.Invoke();
    }

    /// <summary>A unit made by a gate: joins the group, takes the side's look, is never announced for recruiting, and runs.</summary>
    public void SetDuplicated(MinionGroup group)
    {
        group.AddMinion(this);
        JoinSide();
        isDuplicated = true;
        RefreshFree();
        Attack();
    }

    /// <summary>
    /// Switches off the unit's own colliders, so it touches nothing from now on: a unit a finish has taken walks in
    /// through one door with hundreds of others, and a crowd heaped on one point would touch itself all the way in;
    /// hundreds stand on the top step of a finish's stage.
    /// </summary>
    internal void LeaveContacts()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider)
            {
                collider.Enabled = false;
            }
        }
    }

    /// <summary>Walks the holder through the points, 0.4 s each, then cheers facing back; with disable, hidden from the second point on.</summary>
    public void SetFinishPoints(bool disable, Vector3[] points)
    {
        if (points == null || points.Length == 0)
        {
            World.Log.Warning($"Minion.SetFinishPoints: no points given to '{SceneObject.Path}'; the unit stays where it is.", this);
            return;
        }

        finishWalk ??= new MinionFinishWalk(this);
        finishWalk.Start(disable, points);
    }

    bool IFrameRunnerWorkItem.MoveNext(long frameCount)
    {
        if (IsDestroyed)
        {
            return false;
        }

        Tick(frameCount);
        return true;
    }

    protected override void OnCreate()
    {
        freeUnits = FreeUnits.Of(World);
        census = CrowdCensus.Of(World);
        census.Joined(this);
        RefreshFree();
    }

    protected override void OnEnabled() => census?.WentLive(this);

    protected override void OnDisabled() => census?.StoppedLive(this);

    protected override void OnStart()
    {
        joinVariable = side == botSide ? joinedByMinionBot : joinedByMinionPlayer;
        watchedSide = side;
        ApplySide(side);

        MinionContacts.Watch(this);
        facing.Begin(World.Clock.GameTime);
        if (!ticking)
        {
            ticking = true;
            World.FrameProvider.Register(this);
        }
    }

    protected override void OnDestroyed()
    {
        // Off both indexes for good: nothing the unit hears from now on puts it back.
        census?.Left(this);
        census = null;
        freeUnits?.Place(this, false);
        freeUnits = null;
        strandTimer?.Dispose();
        PublishDead();
    }

    /// <summary>The group hears of the unit's next death (once for each time it takes the unit), while the group lives.</summary>
    internal void DropOnDeath(MinionGroup group)
    {
        if (firstGroup is { IsDestroyed: true } && moreGroups is not { Count: > 0 })
        {
            // The group it ran in was blown up; the unit runs in a new one now.
            firstGroup = null;
        }

        if (firstGroup == null)
        {
            firstGroup = group;
            return;
        }

        moreGroups ??= new List<MinionGroup>();
        moreGroups.RemoveAll(static g => g.IsDestroyed);
        moreGroups.Add(group);
    }

    private void PublishDead()
    {
        dead.OnNext(1);
        MinionController.ForgetEverywhere(this);
        if (firstGroup == null)
        {
            return;
        }

        var first = firstGroup;
        firstGroup = null;
        if (!first.IsDestroyed)
        {
            first.Drop(this);
        }

        if (moreGroups is { Count: > 0 } more)
        {
            var count = more.Count;
            for (var i = 0; i < count; i++)
            {
                var group = more[i];
                if (!group.IsDestroyed)
                {
                    group.Drop(this);
                }
            }

            more.RemoveRange(0, count);
        }
    }

    private long FrameNow => World.Clock.FrameCount;

    // Free to be gathered: what the scripted player looks for. Kept on the index at every change of what it reads.
    private void RefreshFree() =>
        freeUnits?.Place(this, group == null && followTarget == null && launch == MinionLaunch.NotLaunched && !isDuplicated);

    private void EndFollowing()
    {
        followLoops = 0;
        newFollowLoops = 0;
    }

    private void EndRun()
    {
        if (launch == MinionLaunch.Running)
        {
            launch = MinionLaunch.RunOver;
        }
    }

    private void Tick(long frame)
    {
        var clock = World.Clock;
        if (model != null)
        {
            facing.Sample(model, clock.GameTime);
        }

        if (side != watchedSide)
        {
            watchedSide = side;
            ApplySide(side);
        }

        var dt = clock.DeltaTime;
        if (facingOn && canRotate && model != null && facing.MoveDir != Vector3.Zero)
        {
            facing.Face(model, dt);
        }

        if (newFollowLoops > 0 && frame > newFollowFrame)
        {
            followLoops += newFollowLoops;
            newFollowLoops = 0;
        }

        if (followLoops > 0)
        {
            Follow(dt);
        }

        if (launch == MinionLaunch.Running && frame > runFrame)
        {
            if (!Enabled)
            {
                // A disabled unit stops its run for good.
                EndRun();
            }
            else
            {
                Run(dt);
            }
        }

        if (homing && frame > homeFrame && Enabled)
        {
            Home(dt);
        }
    }

    private void ApplySide(Variable? current)
    {
        if (current == null)
        {
            return;
        }

        isExploded = false;
        Look?.Dress(current);
        SideReported?.Invoke(current);
        if (current == playerSide)
        {
            joinVariable = joinedByMinionPlayer;
            attackDirection = attackDirectionPlayer;
        }
        else if (current == botSide)
        {
            joinVariable = joinedByMinionBot;
            attackDirection = attackDirectionBot;
        }
    }

    private void Follow(float dt)
    {
        if (!followTarget.IsAlive())
        {
            return;
        }

        var holder = Holder;
        var goal = followTarget.Position;
        var factor = Math.Clamp(dt * FollowLerp, 0f, 1f);
        for (var i = 0; i < followLoops; i++)
        {
            var position = holder.Position;
            if (Vector3.Distance(position, goal) > FollowStopDistance)
            {
                holder.Position = ExactMath.Lerp(position, goal, factor);
            }
        }
    }

    /// <summary>The way the unit runs when launched (its attack direction's forward), or zero without one.</summary>
    internal Vector3 RunForward => attackDirection.IsAlive() && attackDirection.Value is { } d && d.IsAlive() ? d.Forward : Vector3.Zero;

    private void Run(float dt)
    {
        var direction = attackDirection.IsAlive() ? attackDirection.Value : null;
        if (!direction.IsAlive())
        {
            return;
        }

        var holder = Holder;
        holder.Position += direction.Forward * (dt * RunSpeed);
    }

    private void Home(float dt)
    {
        if (!homeTarget.IsAlive())
        {
            return;
        }

        var holder = Holder;
        var d = homeTarget.Position + homeOffset - holder.Position;
        var length = d.Length();
        var step = dt * RunSpeed;
        if (runOnAtTarget && length <= step)
        {
            holder.Position += d;
            homing = false;
            runOnAtTarget = false;
            launch = MinionLaunch.Running;
            runFrame = FrameNow;
            return;
        }

        if (length > 1e-5f)
        {
            holder.Position += d / length * step;
        }
    }

    /// <summary>The end of the finish walk: the cheer, and the model turned to face back.</summary>
    internal void Cheer()
    {
        Play("cheer");
        if (model != null)
        {
            World.Tweens.Rotate(model, new Vector3(0f, 180f, 0f), 0.3f);
        }
    }

    private void Play(string state)
    {
        if (animator.IsAlive())
        {
            animator.Play(state);
        }
    }
}

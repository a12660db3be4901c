using System.Numerics;
using System.Runtime.CompilerServices;
using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// The crowd leader of one side: free units of its side that touch it, or that its followers announce,
/// are recruited onto its formation points (the children of <see cref="pointsParent"/>); an accepted entry
/// into its launch zone hands every follower to a new group, and they run. Units it launched are not
/// recruited again by it until they die or explode.
/// </summary>
public sealed class MinionController : Component
{
    public Variable? side;
    public TriggerObject? launchZoneTrigger;
    public TriggerObject? minionTrigger;
    public Transform? pointsParent;

    /// <summary>Re-lay the formation at every change of the number of followers (true) or only when one is removed.</summary>
    public bool repositionOnAdd = true;

    /// <summary>
    /// Metres between the formation points laid out behind the designer's own once the followers pass
    /// <see cref="extraPointsFrom"/>, in rows of at most <see cref="extraPointsWide"/>; 0 lets every follower past the
    /// last point share points from the first again. A crowd of hundreds on a few dozen points stands in heaps that
    /// touch each other all the time.
    /// </summary>
    [Range(0, 10)]
    public float extraPointSpacing;

    /// <summary>
    /// Followers the designer's points take on their own (sharing points); each follower past them adds an extra point,
    /// so a crowd grows out of its formation only once it is that big.
    /// </summary>
    [Range(0, 100_000)]
    public int extraPointsFrom = 200;

    /// <summary>Points in a row of the extra formation.</summary>
    [Range(1, 100)]
    public int extraPointsWide = 18;

    /// <summary>The most formation points there are with the extra ones; followers past them share points again.</summary>
    [Range(0, 100_000)]
    public int extraPointsMax = 1500;

    public DesignerEvent onAddMinion = new();
    public DesignerEvent onHitByMinion = new();
    public DesignerEvent onLaunched = new();
    public SceneObject? minionGroupPrefab;

    // The live leaders of each world, so a contact can tell cheaply whether an announcement could reach a taker.
    private static readonly ConditionalWeakTable<World, List<MinionController>> Live = new();

    private readonly List<Transform> points = new();
    private int ownPoints;
    private readonly ReactiveList<Minion> minions = new();
    private readonly List<Minion> oldMinions = new();
    private readonly HashSet<Minion> known = new();
    private int pointIndex;
    private List<Minion>? launching;

    /// <summary>The current followers, newest first.</summary>
    public IReadOnlyList<Minion> Minions => minions;

    /// <summary>The formation points, in child order; filled when the leader starts.</summary>
    public IReadOnlyList<Transform> Points => points;

    /// <summary>Launched units that have neither died nor exploded since.</summary>
    internal IReadOnlyList<Minion> OldMinions => oldMinions;

    internal int PointIndex => pointIndex;

    /// <summary>Observes the number of followers: the count now, then each change.</summary>
    public Observable<int> ObserveCount() => minions.ObserveCountChanged().Prepend(this, static c => c.minions.Count);

    /// <summary>Recruits the unit whose scene object the variable holds, if it is of this side and not already led or launched by this leader.</summary>
    public void AddMinionFromVariable(GameObjectVariable? minionVariable)
    {
        var held = minionVariable.IsAlive() ? minionVariable.Value : null;
        var minion = held.IsAlive() ? held.GetComponent<Minion>() : null;
        if (minion != null && Recruitable(minion))
        {
            AddMinion(minion);
        }
    }

    protected override void OnStart()
    {
        Live.GetOrCreateValue(World).Add(this);
        points.Clear();
        if (pointsParent != null)
        {
            for (var i = 0; i < pointsParent.ChildCount; i++)
            {
                points.Add(pointsParent.GetChild(i));
            }
        }

        ownPoints = points.Count;
        if (points.Count == 0)
        {
            World.Log.Error($"MinionController: '{SceneObject.Path}' has no formation points under its points parent; it will recruit nothing.", this);
        }

        if (launchZoneTrigger != null)
        {
            launchZoneTrigger.Entered
                .Where(this, static (_, c) => c.minions.Count >= 1)
                .Subscribe(this, static (_, c) => c.Launch())
                .AddTo(SceneObject);
        }

        if (minionTrigger != null)
        {
            var units = minionTrigger.Entered
                .Select(static col => col.GetComponent<Minion>())
                .Where(static m => m != null)
                .Select(static m => m!);
            units.Where(this, static (m, c) => m.Side != c.side)
                .Subscribe(this, static (_, c) => c.onHitByMinion.Invoke())
                .AddTo(SceneObject);
            units.Where(this, static (m, c) => c.Recruitable(m))
                .Subscribe(this, static (m, c) => c.AddMinion(m))
                .AddTo(SceneObject);
        }

        var relays = repositionOnAdd
            ? minions.ObserveCountChanged().Select(static _ => Unit.Default)
            : minions.ObserveRemove().Select(static _ => Unit.Default);
        relays.Subscribe(this, static (_, c) => c.Relay()).AddTo(SceneObject);
    }

    /// <summary>
    /// Whether a live leader of the side other than <paramref name="except"/> exists in the world: a running unit
    /// announced on the join channel can only be taken by such a leader (its own leader knows it).
    /// </summary>
    internal static bool OtherLeaderOf(World world, Variable? side, MinionController except)
    {
        if (!Live.TryGetValue(world, out var leaders))
        {
            return false;
        }

        foreach (var leader in leaders)
        {
            if (leader != except && leader.side == side && !leader.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The live leader of the side nearest to the position, among those in play; null when there is none.</summary>
    internal static MinionController? NearestOf(World world, Variable? side, Vector3 at)
    {
        if (side == null || !Live.TryGetValue(world, out var leaders))
        {
            return null;
        }

        MinionController? nearest = null;
        var best = float.MaxValue;
        foreach (var leader in leaders)
        {
            if (leader.side != side || !leader.IsActiveAndEnabled)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(leader.Transform.Position, at);
            if (d < best)
            {
                best = d;
                nearest = leader;
            }
        }

        return nearest;
    }

    /// <summary>Takes the unit on as a follower, as a unit announced on the side's join variable is taken.</summary>
    internal void Recruit(Minion minion)
    {
        if (Recruitable(minion))
        {
            AddMinion(minion);
        }
    }

    protected override void OnDestroyed()
    {
        if (Live.TryGetValue(World, out var leaders))
        {
            leaders.Remove(this);
        }
    }

    // A unit in another leader's formation stays there: every leader of a side hears the side's join
    // variable, and taking the unit too would put it in two formations and, at launch, in two groups.
    private bool Recruitable(Minion minion) =>
        minion.Side == side && !known.Contains(minion) && !(minion.Leader is { } other && other != this && !other.IsDestroyed);

    private void AddMinion(Minion minion)
    {
        if (points.Count == 0)
        {
            return;
        }

        onAddMinion.Invoke();
        AddPointsFor(minions.Count + 1);
        var point = points[Math.Clamp(pointIndex, 0, points.Count - 1)];
        known.Add(minion);
        minion.Leader = this;
        minions.Insert(0, minion);
        minion.JoinSide();
        minion.SetFollowTarget(point);
        minion.StartFollowing();
        pointIndex++;
        if (pointIndex > points.Count - 1)
        {
            pointIndex = 0;
        }
    }

    // Rows behind the designer's points, centred on them and filled from the middle out, so a part-filled row stays centred.
    private void AddPointsFor(int followers)
    {
        if (extraPointSpacing <= 0f || pointsParent == null || ownPoints == 0)
        {
            return;
        }

        var wanted = Math.Min(ownPoints + followers - Math.Max(extraPointsFrom, ownPoints), Math.Max(extraPointsMax, ownPoints));
        if (wanted <= points.Count)
        {
            return;
        }

        var rear = float.PositiveInfinity;
        var middle = 0f;
        for (var i = 0; i < ownPoints; i++)
        {
            var local = points[i].LocalPosition;
            rear = float.Min(rear, local.Z);
            middle += local.X / ownPoints;
        }

        var wide = Math.Max(1, extraPointsWide);
        var rowDepth = extraPointSpacing * 0.866f;
        for (var k = points.Count - ownPoints; points.Count < wanted; k++)
        {
            var row = k / wide;
            var seat = k % wide;
            var side = (seat + 1) / 2 * (seat % 2 == 0 ? 1 : -1);
            var stagger = row % 2 == 0 ? 0f : extraPointSpacing * 0.5f;
            var point = World.CreateObject($"Extra Point {k}", pointsParent.SceneObject).Transform;
            point.LocalPosition = new Vector3(middle + (side * extraPointSpacing) + stagger, 0f, rear - ((row + 1) * rowDepth));
            points.Add(point);
        }
    }

    /// <summary>
    /// A unit died or was thrown: every live leader that knows it lets it go. The unit calls this itself rather than each
    /// leader subscribing to each unit it recruits, which a battle does thousands of times.
    /// </summary>
    internal static void ForgetEverywhere(Minion minion)
    {
        if (!Live.TryGetValue(minion.World, out var leaders))
        {
            return;
        }

        for (var i = 0; i < leaders.Count; i++)
        {
            var leader = leaders[i];
            if (!leader.IsDestroyed && leader.known.Contains(minion))
            {
                leader.Forget(minion);
            }
        }
    }

    private void Forget(Minion minion)
    {
        if (minion.Leader == this)
        {
            minion.Leader = null;
        }

        if (minion.LaunchedBy == this)
        {
            minion.LaunchedBy = null;
        }

        known.Remove(minion);
        oldMinions.Remove(minion);
        minions.Remove(minion);
    }

    private void Launch()
    {
        onLaunched.Invoke();
        // The followers are copied into a list kept for the next launch (taken while in use, should a launch run inside one).
        var copy = launching ?? new List<Minion>();
        launching = null;
        copy.AddRange(minions);
        var parent = Transform.Parent?.Parent;
        if (minionGroupPrefab != null)
        {
            var groupObject = Instantiate(minionGroupPrefab, parent);
            var group = groupObject.GetComponent<MinionGroup>();
            if (group != null)
            {
                group.AddMinions(copy);
            }
            else
            {
                World.Log.Error($"MinionController: the group template '{minionGroupPrefab.Name}' of '{SceneObject.Path}' has no MinionGroup; the units run without a group.", this);
            }
        }
        else
        {
            World.Log.Error($"MinionController: '{SceneObject.Path}' has no group template; the units run without a group.", this);
        }

        foreach (var minion in copy)
        {
            minion.Leader = null;
            minion.LaunchedBy = this;
            minion.Attack();
        }

        oldMinions.AddRange(minions);
        minions.Clear();
        pointIndex = 0;
        copy.Clear();
        launching = copy;
    }

    private void Relay()
    {
        if (points.Count == 0)
        {
            return;
        }

        var counter = 0;
        foreach (var minion in minions)
        {
            minion.SetFollowTarget(points[counter]);
            counter++;
            if (counter > points.Count - 1)
            {
                counter = 0;
            }
        }

        pointIndex = counter;
    }
}

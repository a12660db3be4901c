using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// The point a camera watches a launched crowd by: after each <see cref="launched"/> it glides after the head of the
/// biggest running group of <see cref="side"/> (a few stragglers ahead do not steal the view from the crowd), a little
/// ahead of it along <see cref="attackDirection"/>, and aims
/// <see cref="focusCamera"/> at itself. Once no such group has run for <see cref="holdTime"/>, it raises
/// <see cref="crowdSpent"/>, on which the camera manager switches back; after a <see cref="holdOn"/> channel (the
/// finish reached) it stays where it is until the next <see cref="launched"/>. The camera pulls back as the watched
/// crowds grow, so a crowd of hundreds stays in view with its count.
/// </summary>
public sealed class CrowdFocus : Component
{
    private const int GroupCountMax = 64;

    public VirtualCamera? focusCamera;
    public Variable? side;
    public TransformVariable? attackDirection;
    public Variable? launched;
    public Variable? crowdSpent;
    public List<Variable> holdOn = new();

    /// <summary>What the crowds run at (the enemy finish): the point stops <see cref="stopShort"/> before the nearest one ahead, so the view frames the hit instead of running into it. Optional.</summary>
    public GameObjectList? stopAt;

    /// <summary>Metres before a <see cref="stopAt"/> object that the point comes to rest.</summary>
    public float stopShort = 3f;

    /// <summary>Metres ahead of the crowd, along the attack direction, that the point stands.</summary>
    public float lookAhead = 5f;

    /// <summary>Seconds (game time) the point takes to close about two thirds of the gap to the crowd.</summary>
    public float damping = 0.2f;

    /// <summary>Seconds without a running crowd before <see cref="crowdSpent"/> is raised.</summary>
    public float holdTime = 0.8f;

    /// <summary>
    /// Units running (all watched crowds together) up to which the camera keeps its own offset; beyond, it stands
    /// farther back in proportion to the square root of the number, as a crowd covers ground with its number. 0: never.
    /// </summary>
    [Range(0, 100_000)]
    public float pullBackFrom = 60f;

    /// <summary>The farthest the camera pulls back, as a multiple of its own offset.</summary>
    [Range(1, 10)]
    public float pullBackMax = 2.5f;

    private readonly List<MinionGroup> groups = new();
    private bool following;
    private bool holding;
    private float idle;
    private int scanFrames;
    private Vector3 ownOffset;
    private float pullBack = 1f;

    /// <summary>How far back the camera stands now, as a multiple of its own offset.</summary>
    public float PullBack => pullBack;

    /// <summary>Whether a launched crowd is being watched (or was, within the hold time).</summary>
    public bool Following => following;

    protected override void OnStart()
    {
        if (focusCamera.IsAlive())
        {
            ownOffset = focusCamera.FollowOffset;
        }

        var messages = World.Broker.Receive<Variable>();
        if (launched != null)
        {
            messages.Where(this, static (v, f) => ReferenceEquals(v, f.launched))
                .Subscribe(this, static (_, f) => f.Launched())
                .AddTo(this);
        }

        messages.OfAny(holdOn).Subscribe(this, static (_, f) => f.holding = true).AddTo(this);
    }

    protected override void OnAfterUpdate()
    {
        if (!following)
        {
            return;
        }

        // A group is made just after the launch is announced: look for it over the next frames.
        if (scanFrames > 0)
        {
            scanFrames--;
            Scan();
        }

        groups.RemoveAll(static g => !g.IsAlive() || g.SceneObject.IsDestroyQueued || g.Count == 0);
        if (Watched() is { } crowd)
        {
            idle = 0f;
            var goal = Short(crowd, crowd + (Forward * lookAhead));
            var k = damping > 0f ? 1f - float.Exp(-World.Clock.DeltaTime / damping) : 1f;
            Transform.Position = ExactMath.Lerp(Transform.Position, goal, k);
            PullBackFor(Running(), k);
            return;
        }

        idle += World.Clock.DeltaTime;
        if (idle >= holdTime && scanFrames == 0 && !holding)
        {
            following = false;
            crowdSpent?.Publish();
        }
    }

    // The goal held back along the attack direction to just short of the nearest end ahead of the crowd.
    private Vector3 Short(Vector3 crowd, Vector3 goal)
    {
        if (stopAt == null) return goal;
        var forward = Forward;
        var from = Vector3.Dot(crowd, forward);
        var limit = float.PositiveInfinity;
        foreach (var end in stopAt.List)
        {
            if (!end.IsAlive()) continue;
            var along = Vector3.Dot(end.Transform.Position, forward);
            if (along > from - 1f) limit = float.Min(limit, along - stopShort);
        }

        var over = Vector3.Dot(goal, forward) - float.Max(limit, from);
        return over > 0f ? goal - (forward * over) : goal;
    }

    // The camera's distance eases with the point's own damping, so a gate's new units widen the view smoothly.
    private void PullBackFor(int units, float k)
    {
        var goal = pullBackFrom > 0f && units > pullBackFrom ? float.Min(float.Sqrt(units / pullBackFrom), pullBackMax) : 1f;
        pullBack += (float.Max(goal, 1f) - pullBack) * k;
        if (focusCamera.IsAlive())
        {
            focusCamera.FollowOffset = ownOffset * pullBack;
        }
    }

    private int Running()
    {
        var units = 0;
        foreach (var group in groups)
        {
            units += group.Count;
        }

        return units;
    }

    private Vector3 Forward => attackDirection?.Value is { } t && t.IsAlive() ? t.Forward : Vector3.UnitZ;

    private void Launched()
    {
        holding = false;
        idle = 0f;
        scanFrames = 3;
        groups.RemoveAll(static g => !g.IsAlive() || g.SceneObject.IsDestroyQueued || g.Count == 0);
        if (groups.Count == 0 && World.FindFirst<Player>() is { } player && player.Follow.IsAlive())
        {
            // Start from the leader the crowd leaves, not from where the last crowd ended.
            Transform.Position = player.Follow.Position + (Forward * lookAhead);
            PullBackFor(0, 1f);
        }

        following = true;
        // The camera manager aims every camera at each new player; from a launch on this one watches the crowd.
        if (focusCamera.IsAlive())
        {
            focusCamera.Follow = Transform;
            focusCamera.LookAt = Transform;
        }
    }

    private void Scan()
    {
        foreach (var group in World.FindAll<MinionGroup>())
        {
            if (groups.Count >= GroupCountMax) break;
            if (!groups.Contains(group) && group.Count > 0 && group.Minions[0].Side == side) groups.Add(group);
        }
    }

    // The head of the biggest group (the foremost of equals), or null when none runs.
    private Vector3? Watched()
    {
        MinionGroup? best = null;
        var bestAlong = float.NegativeInfinity;
        var forward = Forward;
        foreach (var group in groups)
        {
            if (best != null && group.Count < best.Count) continue;
            var along = Vector3.Dot(group.Head, forward);
            if (best == null || group.Count > best.Count || along > bestAlong)
            {
                best = group;
                bestAlong = along;
            }
        }

        return best?.Head;
    }
}

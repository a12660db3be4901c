using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// A launched crowd: it keeps the live units of one launch in the order they were added, glides its own
/// object after the unit nearest to their centre, and scales with their number (4 units give scale 1).
/// It is never the parent of its units; it goes away when its last unit dies or when it is blown up.
/// </summary>
public sealed class MinionGroup : Component
{
    private const float ScalePerUnit = 0.25f;

    public LerpTo? lerpTo;

    private readonly ReactiveList<Minion> minions = new();

    /// <summary>The holder of the unit nearest to the centre of the group's units; null until the first unit is added.</summary>
    public Transform? Target { get; set; }

    public int Count => minions.Count;

    /// <summary>
    /// The middle of the crowd's front, the units within <see cref="HeadDepth"/> of the foremost along the way they run:
    /// where its count stands and the camera looks. A gate's new units trail behind, so a big crowd runs as a long
    /// stream whose middle can be far behind what it is about to hit. Before the first unit, the group's own position.
    /// </summary>
    public Vector3 Head
    {
        get
        {
            var frame = World.Clock.FrameCount;
            if (headFrame != frame)
            {
                headFrame = frame;
                head = FindHead();
            }

            return head;
        }
    }

    /// <summary>Metres behind the foremost unit that still count as the crowd's front.</summary>
    internal const float HeadDepth = 6f;

    private long headFrame = -1;
    private Vector3 head;

    /// <summary>The units, in the order they were added; additions, removals and count changes are published.</summary>
    public ReactiveList<Minion> Minions => minions;

    public void AddMinion(Minion newMinion)
    {
        Take(newMinion);
        RefreshCenter();
    }

    /// <summary>Adds the units in list order, then recomputes the centre once.</summary>
    public void AddMinions(IReadOnlyList<Minion> newMinions)
    {
        for (var i = 0; i < newMinions.Count; i++)
        {
            Take(newMinions[i]);
        }

        RefreshCenter();
    }

    /// <summary>Throws every unit in the air and removes the group; the thrown units stay in play.</summary>
    public void ExplodeMinions()
    {
        var copy = minions.ToArray();
        foreach (var minion in copy)
        {
            minion.HandleExplosion();
        }

        Destroy(SceneObject);
    }

    protected override void OnStart()
    {
        Watch.EveryValueChanged(this, static g => g.Target)
            .Where(static t => t != null)
            .Subscribe(this, static (t, g) => g.Follow(t!))
            .AddTo(SceneObject);
        minions.ObserveRemove()
            .Where(this, static (_, g) => g.minions.Count == 0)
            .Subscribe(this, static (_, g) => g.Destroy(g.SceneObject))
            .AddTo(SceneObject);
    }

    private void Follow(Transform target)
    {
        if (lerpTo == null)
        {
            return;
        }

        lerpTo.targetTransform = target;
        lerpTo.StartLerp();
    }

    private void Take(Minion minion)
    {
        minion.Group = this;
        minion.DropOnDeath(this);
        minions.Add(minion);
    }

    /// <summary>The unit's first death since this group took it: its holder goes 0.2 s later, and the centre moves.</summary>
    internal void Drop(Minion minion)
    {
        if (minion.SceneObject is { } own)
        {
            Destroy((own.Transform.Parent ?? own.Transform).SceneObject, 0.2f);
        }

        minions.Remove(minion);
        RefreshCenter();
    }

    private Vector3 FindHead()
    {
        if (minions.Count == 0)
        {
            return Target.IsAlive() ? Target.Position : Transform.Position;
        }

        var forward = minions[0].RunForward;
        if (forward == Vector3.Zero)
        {
            return Target.IsAlive() ? Target.Position : minions[0].Holder.Position;
        }

        var front = float.NegativeInfinity;
        foreach (var minion in minions)
        {
            front = float.Max(front, Vector3.Dot(minion.Holder.Position, forward));
        }

        var sum = Vector3.Zero;
        var n = 0;
        foreach (var minion in minions)
        {
            var position = minion.Holder.Position;
            if (Vector3.Dot(position, forward) >= front - HeadDepth)
            {
                sum += position;
                n++;
            }
        }

        return sum / n;
    }

    private void RefreshCenter()
    {
        if (IsDestroyed || SceneObject.IsDestroyed || minions.Count == 0)
        {
            return;
        }

        var sum = Vector3.Zero;
        foreach (var minion in minions)
        {
            sum += minion.Holder.Position;
        }

        var center = sum / minions.Count;
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var minion in minions)
        {
            var holder = minion.Holder;
            var distance = Vector3.DistanceSquared(holder.Position, center);
            if (distance < best)
            {
                best = distance;
                nearest = holder;
            }
        }

        Target = nearest;
        Transform.LocalScale = Vector3.One * (minions.Count * ScalePerUnit);
    }
}

using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// A redirector: units of other sides that run into its volume are sent to the nearest of the shared end
/// targets, and sent again whenever the number of targets changes to a value above 0; with no target at
/// all, a unit that arrives dies as if it had entered a cell. After <see cref="SendOn"/> (bound to the finish's
/// fall) the units it sends run on from their target's point, so a crowd bent towards a keep still climbs its stage.
/// </summary>
public sealed class MinionDirectionChanger : Component
{
    public Variable? side;
    public TriggerObject? minionTrigger;
    public GameObjectList? endTargets;

    private readonly List<Minion> enteredMinions = new(100);
    private bool sendingOn;

    public Variable? Side => side;

    internal IReadOnlyList<Minion> EnteredMinions => enteredMinions;

    protected override void OnStart()
    {
        Watch.EveryValueChanged(this, static d => d.TargetCount)
            .Where(static n => n > 0)
            .Subscribe(this, static (_, d) => d.Retarget())
            .AddTo(SceneObject);

        if (minionTrigger != null)
        {
            minionTrigger.Entered
                .Select(static col => col.GetComponent<Minion>())
                .Where(this, static (m, d) => m != null && m.Side != d.side)
                .Subscribe(this, static (m, d) => d.Arrive(m!))
                .AddTo(SceneObject);
        }
    }

    /// <summary>From now on, the units sent to a target (those on their way and those still to come) run on once there.</summary>
    public void SendOn()
    {
        sendingOn = true;
        foreach (var minion in enteredMinions)
        {
            minion.RunOnAtTarget();
        }
    }

    private int TargetCount => endTargets.IsAlive() ? endTargets.List.Count : 0;

    private void Arrive(Minion minion)
    {
        var target = Nearest(minion);
        if (target == null)
        {
            minion.HandleCellEnter();
            return;
        }

        minion.SetTarget(target);
        if (sendingOn)
        {
            minion.RunOnAtTarget();
        }

        enteredMinions.Add(minion);
        minion.Dead.Merge(minion.Exploded).Merge(minion.ReachedTarget)
            .Subscribe((Changer: this, Minion: minion), static (_, s) => s.Changer.enteredMinions.Remove(s.Minion))
            .AddTo(SceneObject);
    }

    private void Retarget()
    {
        // A retarget can make a unit report arrival at once: walk a snapshot.
        foreach (var minion in enteredMinions.ToArray())
        {
            var target = Nearest(minion);
            if (target != null)
            {
                minion.SetTarget(target);
                if (sendingOn)
                {
                    minion.RunOnAtTarget();
                }
            }
        }
    }

    /// <summary>The end target nearest to the unit's holder; the first in the list on equal distances; null when there is none.</summary>
    private Transform? Nearest(Minion minion)
    {
        if (!endTargets.IsAlive())
        {
            return null;
        }

        var from = minion.Holder.Position;
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var target in endTargets.List)
        {
            if (!target.IsAlive())
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(target.Transform.Position, from);
            if (distance < best)
            {
                best = distance;
                nearest = target.Transform;
            }
        }

        return nearest;
    }
}

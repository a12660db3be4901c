using R3;
using Vantrel.Engine.Reactive;

namespace Vantrel.Entities;

/// <summary>
/// What a unit does when it touches another unit or a finish. For one contact with a unit the three rules run in
/// this order: the enemy hit, the conversion of a thrown enemy, then recruiting (so a unit just converted is
/// recruited in the same contact, or else taken on by its converter's crowd or its side's nearest leader). A thrown
/// unit reacts to no contact until its side changes.
/// </summary>
internal static class MinionContacts
{
    /// <summary>Subscribes the unit to its volumes for its lifetime (the subscriptions end with its object).</summary>
    public static void Watch(Minion unit)
    {
        if (unit.minionTrigger != null)
        {
            // One subscription that runs the three rules in turn: a crowd makes thousands of contacts a second, and
            // three chains of operators each looking the other unit up cost three times as much for the same result.
            unit.minionTrigger.Entered
                .Subscribe(unit, static (c, m) => UnitContact(m, c.GetComponent<Minion>()))
                .AddTo(unit.SceneObject);
        }

        if (unit.finishTrigger != null)
        {
            // One subscription, not three operators, for each unit a battle makes.
            unit.finishTrigger.Entered
                .Subscribe(unit, static (c, m) => FinishContact(m, c.GetComponent<FinishObject>()))
                .AddTo(unit.SceneObject);
        }
    }

    // Each rule looks at the thrown state as it is when its turn comes, as three separate subscriptions would.
    private static void UnitContact(Minion unit, Minion? other)
    {
        if (other == null)
        {
            return;
        }

        if (!unit.IsExploded)
        {
            EnemyContact(unit, other);
        }

        var converted = false;
        if (!unit.IsExploded)
        {
            converted = Convert(unit, other);
        }

        if (!unit.IsExploded)
        {
            Recruit(unit, other, converted);
        }
    }

    // Both units of a pair see each other in their own volumes, so both die.
    private static void EnemyContact(Minion unit, Minion other)
    {
        if (other.Side != unit.Side && !other.IsExploded)
        {
            unit.HitByEnemy();
        }
    }

    private static bool Convert(Minion unit, Minion other)
    {
        if (other.Side != unit.Side && other.IsExploded)
        {
            other.SetSide(unit.Side);
            return true;
        }

        return false;
    }

    private static void Recruit(Minion unit, Minion other, bool converted)
    {
        if (other.Side != unit.Side)
        {
            return;
        }

        if (unit.FollowTarget == null || other.IsDuplicated)
        {
            if (converted)
            {
                TakeOn(unit, other);
            }

            return;
        }

        // A unit in a live leader's formation is recruited by no leader (its own knows it, the others leave it), nor is
        // a running one its live leader launched while that leader is the side's only one, so announcing it would only
        // wake every receiver of the channel: the touches inside a crowd, gathered or running, are skipped.
        if (other.Leader is not { IsDestroyed: false } && !RunsUnderSoleLeader(other))
        {
            unit.JoinVariable?.SetValueAndPublish(other.SceneObject);
        }

        if (unit.IsLaunched)
        {
            other.Attack();
        }
    }

    // A unit converted by one that cannot hand it to a leader (a gate-made runner, a free unit) would otherwise stand
    // where it landed for good: it runs on with a running converter, or else joins its new side's nearest leader.
    private static void TakeOn(Minion unit, Minion converted)
    {
        if (unit.IsLaunched)
        {
            converted.Attack();
            return;
        }

        MinionController.NearestOf(converted.World, converted.Side, converted.Holder.Position)?.Recruit(converted);
    }

    private static bool RunsUnderSoleLeader(Minion other) =>
        other.IsLaunched && other.LaunchedBy is { IsDestroyed: false } launcher
        && !MinionController.OtherLeaderOf(other.World, other.Side, launcher);

    private static void FinishContact(Minion unit, FinishObject? finish)
    {
        if (finish != null && finish.Side != unit.Side)
        {
            unit.onFinishZoneEntered.Invoke();
        }
    }
}

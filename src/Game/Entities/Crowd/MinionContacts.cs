using R3;
using Vantrel.Engine.Reactive;

namespace Vantrel.Entities;

/// <summary>
/// What a unit does when it touches another unit or a finish. For one contact with a unit the three rules run in
/// this order: the enemy hit, the conversion of a thrown enemy, then recruiting (so a unit just converted is
/// recruited in the same contact). A thrown unit reacts to no contact until its side changes.
/// </summary>
internal static class MinionContacts
{
    /// <summary>Subscribes the unit to its volumes for its lifetime (the subscriptions end with its object).</summary>
    public static void Watch(Minion unit)
    {
        if (unit.minionTrigger != null)
        {
            var others = unit.minionTrigger.Entered
                .Where(unit, static (_, m) => !m.IsExploded)
                .Select(static c => c.GetComponent<Minion>())
                .Where(static m => m != null)
                .Select(static m => m!);
            others.Subscribe(unit, static (other, m) => EnemyContact(m, other)).AddTo(unit.SceneObject);
            others.Subscribe(unit, static (other, m) => Convert(m, other)).AddTo(unit.SceneObject);
            others.Subscribe(unit, static (other, m) => Recruit(m, other)).AddTo(unit.SceneObject);
        }

        if (unit.finishTrigger != null)
        {
            unit.finishTrigger.Entered
                .Select(static c => c.GetComponent<FinishObject>())
                .Where(static f => f != null)
                .Subscribe(unit, static (finish, m) => FinishContact(m, finish!))
                .AddTo(unit.SceneObject);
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

    private static void Convert(Minion unit, Minion other)
    {
        if (other.Side != unit.Side && other.IsExploded)
        {
            other.SetSide(unit.Side);
        }
    }

    private static void Recruit(Minion unit, Minion other)
    {
        if (other.Side != unit.Side || unit.FollowTarget == null || other.IsDuplicated)
        {
            return;
        }

        unit.JoinVariable?.SetValueAndPublish(other.SceneObject);
        if (unit.IsLaunched)
        {
            other.Attack();
        }
    }

    private static void FinishContact(Minion unit, FinishObject finish)
    {
        if (finish.Side != unit.Side)
        {
            unit.onFinishZoneEntered.Invoke();
        }
    }
}

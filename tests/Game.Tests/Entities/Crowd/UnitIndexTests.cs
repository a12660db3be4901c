/*
 * Compares two incrementally kept indexes, CrowdCensus and FreeUnits, with a fresh walk of the
 * scene while random changes are applied to a small crowd. CsCheck generates sequences of changes;
 * each sequence gets a new host and arena, starts with five units and is replayed one change at a
 * time. After each change both sides are compared, mostly before another frame has run, so the
 * indexes must be right as soon as a change is made and not just after the next update.
 */
using System.Numerics;
using CsCheck;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

/// <summary>
/// The indexes the units keep of themselves (the units in play of each side, the free units of each side) must say
/// what a walk of the scene says, whatever happens to the units, in any order.
/// </summary>
public sealed class UnitIndexTests
{
    /// <summary>
    /// Each value is one way a unit can enter or leave an index. A new value needs a case in the
    /// switch below, or it will be drawn and do nothing.
    /// </summary>
    private enum Change
    {
        Step,
        ToggleEnabled,
        ToggleHolder,
        ToggleShelf,
        MoveToOtherShelf,
        Convert,
        Follow,
        Launch,
        Throw,
        JoinGroup,
        Destroy,
        Add,
        CopyOntoShelf,
    }

    [Fact]
    public void In_play_counts_and_free_units_agree_with_a_walk_of_the_scene_through_any_changes()
    {
        // The number is reused by each change in its own way: as a unit index, a shelf index or
        // the seed for Add. It reaches only 7, so units beyond the eighth are never picked
        // directly, though hiding a shelf can still affect them.
        var change = Gen.Select(Gen.Enum<Change>(), Gen.Int[0, 7]);
        change.Array[1, 40].Sample(changes =>
        {
            using var host = HeadlessHost.Create();
            var arena = Fixtures.Arena(host);
            // Two shelves hold the units, so a whole shelf can be hidden and units moved between them.
            var shelves = new[] { host.World.CreateObject("shelf A", arena.Level), host.World.CreateObject("shelf B", arena.Level) };
            var point = host.World.CreateObject("point", arena.Level).Transform;
            var units = new List<Minion>();
            // Parity picks the side and divisibility by three picks the shelf, so sides and
            // shelves mix. The first five calls give shelf B units 0 (player) and 3 (bot), and
            // shelf A units 1 (bot), 2 and 4 (player).
            void Add(int i)
            {
                var unit = arena.Unit(i % 2 == 0 ? arena.PlayerSide : arena.BotSide, new Vector3(units.Count * 3f, 0f, 0f));
                unit.Holder.Reparent(shelves[i % 3 == 0 ? 1 : 0].Transform);
                units.Add(unit);
            }

            for (var i = 0; i < 5; i++) Add(i);
            host.StepFrames(1);
            foreach (var (what, n) in changes)
            {
                // The modulo keeps the index valid as the list shrinks and grows: 7 with five
                // units picks unit 2. The list is never empty here, because the end of the loop
                // refills it.
                var unit = units[n % units.Count];
                var holder = unit.Holder.SceneObject;
                switch (what)
                {
                    case Change.Step: host.StepFrames(1); break;
                    case Change.ToggleEnabled: unit.Enabled = !unit.Enabled; break;
                    case Change.ToggleHolder: holder.SetActive(!holder.Active); break;
                    case Change.ToggleShelf: shelves[n % 2].SetActive(!shelves[n % 2].Active); break;
                    case Change.MoveToOtherShelf: unit.Holder.Reparent(shelves[ReferenceEquals(unit.Holder.Parent, shelves[0].Transform) ? 1 : 0].Transform); break;
                    case Change.Convert: unit.SetSide(unit.Side == arena.PlayerSide ? arena.BotSide : arena.PlayerSide); break;
                    case Change.Follow: unit.SetFollowTarget(point); break;
                    case Change.Launch: unit.Attack(); break;
                    case Change.Throw: unit.HandleExplosion(); break;
                    case Change.JoinGroup: arena.Group([unit]); break;
                    // Apart from Step, this is the only case that runs a frame itself.
                    case Change.Destroy: host.World.Destroy(holder); host.StepFrames(1); break;
                    case Change.Add: Add(n); break;
                    // A copy made on a hidden shelf is not created until the shelf is shown.
                    case Change.CopyOntoShelf: units.Add(host.World.Instantiate(holder, shelves[n % 2].Transform).FindComponentBelow<Minion>(includeInactive: true)!); break;
                }

                units.RemoveAll(u => u.IsDestroyed);
                if (units.Count == 0) Add(n);
                foreach (var side in (ReadOnlySpan<Variable>)[arena.PlayerSide, arena.BotSide])
                {
                    Assert.Equal(Walked(host.World).Count(m => m.Side == side), CrowdCensus.Count(host.World, side));
                    // The free index may still hold units whose object is hidden, so those are
                    // filtered out before it is compared with the walk. Sets are used because
                    // order does not matter.
                    var free = FreeUnits.Of(host.World).OfSide(side).Where(u => u.SceneObject.ActiveInTree).ToHashSet();
                    Assert.Equal(Walked(host.World).Where(m => m.Side == side && IsFree(m)).ToHashSet(), free);
                }
            }
        }, iter: 60);
    }

    private static List<Minion> Walked(World world) => world.FindAll<Minion>();

    /// <summary>
    /// Restates the rule for a free unit independently of the index, so it must change together
    /// with the rule there.
    /// </summary>
    private static bool IsFree(Minion m) => m.Group == null && m.FollowTarget == null && !m.IsLaunched && !m.IsDuplicated;
}

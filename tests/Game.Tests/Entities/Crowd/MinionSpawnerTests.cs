/*
 * Checks that a spawn place replaces its unit after the unit is taken. The spawner creates units,
 * the minion spawner watches them and starts the timer, and the timer calls Spawn after its delay.
 * The tests wire these three by hand, spawn the first unit themselves, then recruit or kill units
 * and count the refills.
 */
using R3;
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class MinionSpawnerTests
{
    [Fact]
    public void A_spawn_place_refills_a_second_after_its_unit_is_recruited_and_only_then()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var place = host.World.CreateObject("spawn place", arena.Level);
        place.Transform.Position = new Vector3(0, 0, 10);
        var spawner = place.AddComponent<Spawner>();
        spawner.objects.Add(arena.UnitTemplate(arena.PlayerSide));
        spawner.parent = arena.Level.Transform;
        var timer = place.AddComponent<DoAction>();
        // The first unit is spawned by hand, so a timer firing on start would add one too many.
        timer.doOnStart = false;
        timer.action.delay = 1f;
        // The call is bound by method name; nameof keeps it in step with a rename.
        timer.action.action.AddCall(spawner, nameof(Spawner.Spawn));
        var minionSpawner = place.AddComponent<MinionSpawner>();
        minionSpawner.spawner = spawner;
        minionSpawner.spawnTimer = timer;
        var leader = arena.Leader(arena.PlayerSide, new Vector3(0, 0, -10));
        host.StepFrames(1);
        spawner.Spawn();
        // Inactive units are left out, because a dead unit's object can stay in the world for a
        // while.
        int Units() => host.World.FindAll<Minion>().Count(m => m.SceneObject.ActiveInTree && !m.IsDestroyed);

        // Three times the delay: an idle unit must not set the timer off.
        host.StepFor(3f);
        Assert.Equal(1, Units());

        Arena.MoveLeader(leader, new Vector3(0, 0, 10));
        host.StepFrames(2);
        Assert.Single(leader.Minions);
        var recruitedAt = host.World.Clock.GameTime;
        Assert.True(host.StepUntil(() => Units() == 2, 90));
        // The unit is recruited within the two frames before the clock is read, so the measured
        // time may come out just under 1 s.
        Assert.InRange(host.World.Clock.GameTime - recruitedAt, 0.98, 1.05);

        // The refill stands; the recruited unit following the leader away does not make another.
        Arena.MoveLeader(leader, new Vector3(0, 0, -10));
        host.StepFor(2f);
        Assert.Equal(2, Units());
    }

    [Theory]
    [InlineData(false, 2, 0)] // every recruitment refills, a unit that dies idle is never replaced
    [InlineData(true, 1, 1)]  // once per unit: at its first recruitment, or at its death if that comes first
    public void A_place_that_refills_once_per_unit_is_not_multiplied_by_recruitments_again_and_replaces_a_unit_that_dies_idle(
        bool refillOnce, int refillsForTwoRecruitments, int refillsForADeath)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var place = host.World.CreateObject("spawn place", arena.Level);
        var spawner = place.AddComponent<Spawner>();
        spawner.objects.Add(arena.UnitTemplate(arena.PlayerSide));
        var timer = place.AddComponent<DoAction>();
        timer.action.delay = 0.5f;
        timer.action.action.AddCall(spawner, nameof(Spawner.Spawn));
        var minionSpawner = place.AddComponent<MinionSpawner>();
        minionSpawner.spawner = spawner;
        minionSpawner.spawnTimer = timer;
        minionSpawner.refillOnce = refillOnce;
        var spawned = new List<Minion>();
        // A spawned object is the holder, and the unit is looked up below it. The list keeps the
        // order of spawning, so index 0 is the unit spawned by hand.
        spawner.Spawned.Subscribe(list => spawned.Add(list[0].FindComponentBelow<Minion>()!));
        host.StepFrames(1);

        spawner.Spawn();
        // Stands in for a leader: the spawn place reacts to the unit starting to follow.
        spawned[0].StartFollowing();
        spawned[0].StartFollowing(); // recruited again, as after a throw
        host.StepFor(1f);
        // The unit spawned by hand is no refill and is taken off.
        Assert.Equal(refillsForTwoRecruitments, spawned.Count - 1);

        var before = spawned.Count;
        // The newest unit is itself a refill that nobody has recruited, so this is a death while
        // idle.
        spawned[^1].HandleCellEnter();
        host.StepFor(1f);
        Assert.Equal(refillsForADeath, spawned.Count - before);
    }
}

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
        timer.doOnStart = false;
        timer.action.delay = 1f;
        timer.action.action.AddCall(spawner, nameof(Spawner.Spawn));
        var minionSpawner = place.AddComponent<MinionSpawner>();
        minionSpawner.spawner = spawner;
        minionSpawner.spawnTimer = timer;
        var leader = arena.Leader(arena.PlayerSide, new Vector3(0, 0, -10));
        host.StepFrames(1);
        spawner.Spawn();
        int Units() => host.World.FindAll<Minion>().Count(m => m.SceneObject.ActiveInTree && !m.IsDestroyed);

        host.StepFor(3f);
        Assert.Equal(1, Units());

        Arena.MoveLeader(leader, new Vector3(0, 0, 10));
        host.StepFrames(2);
        Assert.Single(leader.Minions);
        var recruitedAt = host.World.Clock.GameTime;
        Assert.True(host.StepUntil(() => Units() == 2, 90));
        Assert.InRange(host.World.Clock.GameTime - recruitedAt, 0.98, 1.05);

        // The refill stands; the recruited unit following the leader away does not make another.
        Arena.MoveLeader(leader, new Vector3(0, 0, -10));
        host.StepFor(2f);
        Assert.Equal(2, Units());
    }
}

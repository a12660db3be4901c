using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Scenarios;

public sealed class ClashTests
{
    [Theory]
    [InlineData(7, 30, 20, 10)] // the survivors this seed leaves
    [InlineData(8, 25, 25, 0)]  // equal crowds wipe each other out
    public void Two_crowds_meet_the_smaller_is_wiped_out_and_every_death_touched_a_live_enemy(int seed, int players, int bots, int survivors)
    {
        using var host = HeadlessHost.Create(frameDelta: 0.02f, seed: seed);
        var arena = Fixtures.Arena(host);
        var random = new Random(seed);
        var playerUnits = arena.Scatter(arena.PlayerSide, new Vector3(0, 0, 0), players, random);
        var botUnits = arena.Scatter(arena.BotSide, new Vector3(0, 0, 14), bots, random);
        arena.Group(playerUnits);
        arena.Group(botUnits);

        // Each unit's first death, and each enemy contact it saw, by fixed step.
        var diedAt = new Dictionary<Minion, double>();
        var touched = new List<(double At, Minion Unit, Minion Enemy)>();
        foreach (var unit in playerUnits.Concat(botUnits))
        {
            var self = unit;
            unit.Dead.Take(1).Subscribe(_ => diedAt[self] = host.World.Clock.FixedTime);
            unit.minionTrigger!.Entered.Subscribe(c =>
            {
                if (c.GetComponent<Minion>() is { } other && other.Side != self.Side)
                {
                    touched.Add((host.World.Clock.FixedTime, self, other));
                }
            });
        }

        host.StepFrames(1);
        playerUnits.ForEach(u => u.Attack());
        botUnits.ForEach(u => u.Attack());
        host.StepFor(3f);

        var (smaller, larger) = players < bots ? (playerUnits, botUnits) : (botUnits, playerUnits);
        Assert.All(smaller, u => Assert.True(diedAt.ContainsKey(u)));
        Assert.Equal(survivors, larger.Count(u => !diedAt.ContainsKey(u)));
        foreach (var (unit, at) in diedAt)
        {
            // The enemy it touched had not died in an earlier step: it was still in play.
            Assert.Contains(touched, t => t.Unit == unit && t.At == at && (!diedAt.TryGetValue(t.Enemy, out var enemyDied) || enemyDied >= at));
        }

        // The dead are out of play at once and gone shortly after; the survivors run on as one group.
        host.StepFor(1.5f);
        Assert.All(diedAt.Keys, u => Assert.True(u.Holder.SceneObject.IsDestroyed));
        var groups = host.World.FindAll<MinionGroup>();
        Assert.Equal(survivors > 0 ? 1 : 0, groups.Count);
        if (survivors > 0)
        {
            Assert.Equal(survivors, groups[0].Count);
        }
    }
}

/*
 * Plays out bombs, the spawner that places them and the crowds that run into them, in a headless
 * arena. Units are placed in rows, usually joined into a group, launched towards positive z and
 * stepped until they meet the bomb; the tests then read the explosion stream, the state of the
 * units and what is left in the scene. Times are read from the world clock, so waits are measured
 * in game time. The last test runs a spinning pop-it through the same crowd as a bomb, to check
 * that neither leaves units behind.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class BombTests
{
    [Fact]
    public void A_bomb_throws_the_whole_group_on_contact_and_an_enemy_converts_the_thrown_units()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        // Ten units 0.5 apart starting at -2.25 end at 2.25, so the row is centred on the bomb's
        // x.
        var units = arena.Row(arena.PlayerSide, new Vector3(-2.25f, 0, 0), 10, 0.5f);
        var group = arena.Group(units);
        var bomb = arena.Bomb(new Vector3(0, 0, 6));
        var explosions = new List<double>();
        bomb.Exploded.Subscribe(_ => explosions.Add(host.World.Clock.GameTime));
        host.StepFrames(1);

        Arena.Launch(units);
        Assert.True(host.StepUntil(() => explosions.Count > 0, 120));
        // The extra frame would reveal a second explosion from the same group, which the Single
        // below rules out.
        host.StepFrames(1);

        Assert.Single(explosions);
        Assert.True(group.IsDestroyed);
        Assert.All(units, u => Assert.True(u.IsExploded && !u.IsLaunched));
        // The bomb outlives its explosion: it must still exist after 1.2 s and be gone 0.2 s
        // later.
        host.StepFor(1.2f);
        Assert.False(bomb.IsDestroyed);
        host.StepFor(0.2f);
        Assert.True(bomb.IsDestroyed);

        // The thrown units stay where they fell; a live bot unit walked into one takes it over.
        host.StepFor(1f);
        var thrown = units[4];
        // The enemy is created 3 m away and given a frame before it is moved onto the thrown unit,
        // so the contact begins as a move into it rather than an overlap at creation.
        var enemy = arena.Unit(arena.BotSide, thrown.Holder.Position + new Vector3(0, 0, 3));
        host.StepFrames(1);
        enemy.Holder.Position = thrown.Holder.Position;
        host.StepFrames(3);

        Assert.Same(arena.BotSide, thrown.Side);
        Assert.False(thrown.IsExploded);
        Assert.False(enemy.IsDestroyed);

        // Those left thrown leave play a while after landing; the one taken over stays.
        host.StepFor(6f);
        // Both units were thrown by the same blast, so the takeover is what separates them: it
        // cleared the exploded state and kept this unit in play.
        Assert.True(thrown.Holder.SceneObject.ActiveInTree);
        Assert.False(units[0].Holder.SceneObject.ActiveInTree);
    }

    [Fact]
    public void A_bomb_keeps_throwing_groups_until_it_is_gone()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var first = arena.Group(arena.Row(arena.PlayerSide, new Vector3(-1, 0, 0), 3));
        // This group starts 4 m behind the first and reaches the bomb later. The bomb is still
        // there, since the whole run lasts 1.2 s and a bomb stays at least that long after
        // exploding.
        var second = arena.Group(arena.Row(arena.PlayerSide, new Vector3(-1, 0, -4), 3));
        var bomb = arena.Bomb(new Vector3(0, 0, 6));
        var explosions = 0;
        bomb.Exploded.Subscribe(_ => explosions++);
        host.StepFrames(1);

        Arena.Launch(first.Minions.ToList());
        Arena.Launch(second.Minions.ToList());
        host.StepFor(1.2f);

        Assert.Equal(2, explosions);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    [Fact]
    public void A_spawner_places_a_bomb_after_a_random_wait_and_the_next_a_random_wait_after_it_exploded()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var template = host.World.CreateTemplate("bomb");
        template.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(3, 3, 3);
        var volume = template.AddComponent<TriggerObject>();
        volume.filterTag = [Arena.GroupTag];
        template.AddComponent<Bomb>().trigger = volume;
        var spawner = host.World.CreateObject("spawner", arena.Level).AddComponent<BombSpawner>();
        spawner.Transform.Position = new Vector3(0, 0, 6);
        spawner.bombPrefab = template;
        // Pins the default wait before it is shortened to 1 to 2 s, which keeps the run short.
        Assert.Equal(new Vector2(5, 15), spawner.delay);
        spawner.delay = new Vector2(1, 2);
        var placements = new List<double>();
        var children = 0;
        host.StepFrames(1);

        // At 60 frames a second this is 4 s, room for two waits of at most 2 s. A spawner that did
        // not wait for the explosion would therefore place a second bomb and fail the Single
        // below.
        for (var i = 0; i < 60 * 4; i++)
        {
            host.StepFrames(1);
            if (spawner.Transform.ChildCount > children)
            {
                placements.Add(host.World.Clock.GameTime);
            }

            // The count is stored even when it falls. If the old bomb goes before the next one
            // comes, the count runs 1, 0, 1, and comparing with the highest count so far would
            // miss the new bomb.
            children = spawner.Transform.ChildCount;
        }

        var first = Assert.Single(placements);
        // The clock reading serves as the wait itself because the spawner exists before the first
        // frame. The 0.04 s above the 2 s limit allows for whole frames.
        Assert.InRange(first, 1, 2.04);
        Assert.Equal(new Vector3(0, 0, 6), spawner.Transform.GetChild(0).Position);

        // A bomb that never explodes holds the chain; once a group sets it off, the next follows 1 to 2 s later.
        var bomb = spawner.FindComponentBelow<Bomb>()!;
        var thrownAt = 0.0;
        bomb.Exploded.Subscribe(_ => thrownAt = host.World.Clock.GameTime);
        var group = arena.Group(arena.Row(arena.PlayerSide, new Vector3(-1, 0, 0), 3));
        Arena.Launch(group.Minions.ToList());
        for (var i = 0; i < 60 * 4; i++)
        {
            host.StepFrames(1);
            if (spawner.Transform.ChildCount > children)
            {
                placements.Add(host.World.Clock.GameTime);
            }

            children = spawner.Transform.ChildCount;
        }

        Assert.True(bomb.IsDestroyed);
        Assert.Equal(2, placements.Count);
        Assert.InRange(placements[1] - thrownAt, 1, 2.04);
    }

    /// <summary>
    /// Both cases send the same hundred units, ten rows of ten with the last row at z = -4.5, and
    /// share the final check.
    /// </summary>
    [Theory]
    [InlineData("bomb")]
    [InlineData("spinning pop-it")]
    public void A_crowd_run_over_a_bomb_or_through_a_spinning_pop_it_does_not_stand_on_the_road_for_good(string piece)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var units = Enumerable.Range(0, 10).SelectMany(row => arena.Row(arena.PlayerSide, new Vector3(-2.25f, 0, -0.5f * row), 10, 0.5f)).ToList();
        arena.Group(units);
        if (piece == "bomb")
        {
            arena.Bomb(new Vector3(0, 0, 6));
        }
        else
        {
            var spinner = host.World.CreateObject("spinner", arena.Level);
            spinner.Transform.Position = new Vector3(0, 0, 8);
            var turn = spinner.AddComponent<Rotator>();
            (turn.rotation, turn.mode, turn.duration, turn.loops, turn.loopType) = (new Vector3(0, 360, 0), RotateMode.FastBeyond360, 3f, -1, LoopType.Incremental);
            var volume = arena.Volume("pop-it", Vector3.Zero, new Vector3(1.6f, 1f, 1.6f), Arena.UnitTag);
            volume.Transform.Reparent(spinner.Transform, false);
            // Set after the reparenting because it is relative to the spinner: 2 m off its axis,
            // the volume sweeps a circle around (0, 0, 8) instead of turning on the spot.
            volume.Transform.LocalPosition = new Vector3(2, 0, 0);
            var popIt = volume.SceneObject.AddComponent<PopIt>();
            (popIt.side, popIt.minionTrigger) = (arena.BotSide, volume);
        }

        host.StepFrames(1);
        Arena.Launch(units);
        host.StepFor(15f);

        // Thrown units nobody came to take over or gather leave play; a pop-it only answers the units that pass.
        var standing = units.Where(u => !u.IsDestroyed && u.Holder.SceneObject.ActiveInTree && u.Holder.Position.Z < 40f).ToList();
        Assert.True(standing.Count == 0, $"{standing.Count} of {units.Count} units still stand on the road after the {piece}");
    }
}

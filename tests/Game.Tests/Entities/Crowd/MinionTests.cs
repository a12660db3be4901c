/*
 * Checks one unit through its life: contact and death, being thrown and converted, following,
 * launching, homing on a target and walking to the finish. Tests place units in a new arena,
 * attach recorders to their streams and events, then act by a direct call or by moving a holder
 * into reach, and step frames so that contacts and loops run. The holder carries position and
 * active state, while the unit carries side, launch state and follow target. Recorders must be
 * attached before the action, because they list what arrives from then on.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.Game.Tests.Utility;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class MinionTests
{
    /// <summary>
    /// Keeps the values in order, so a test can check both what was published and how often.
    /// </summary>
    private static List<int> Record(Observable<int> stream)
    {
        var seen = new List<int>();
        stream.Subscribe(seen.Add);
        return seen;
    }

    [Fact]
    public void Two_live_enemies_that_touch_both_die_once_and_leave_play()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var a = arena.Unit(arena.PlayerSide, new Vector3(0, 0, 0));
        // Starts 5 units away, out of reach, so the contact comes when the test moves it.
        var b = arena.Unit(arena.BotSide, new Vector3(5, 0, 0));
        var deadA = Record(a.Dead);
        var deadB = Record(b.Dead);
        var hitsA = Staged.Count(a.onEnemyMinionHit);
        var hitsB = Staged.Count(b.onEnemyMinionHit);
        host.StepFrames(2);

        b.Holder.Position = new Vector3(0.4f, 0, 0);
        host.StepFrames(3);

        Assert.Equal([1], deadA);
        Assert.Equal([1], deadB);
        // Both units see the same contact, yet each reports its own hit once.
        Assert.Equal((1, 1), (hitsA(), hitsB()));
        // The holder is switched off at death and destroyed later; 1.1 s is long enough for that.
        Assert.False(a.Holder.SceneObject.Active);
        Assert.False(b.Holder.SceneObject.Active);
        host.StepFor(1.1f);
        Assert.True(a.Holder.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_exploded_unit_ignores_contacts_and_is_converted_by_a_live_enemy()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var thrown = arena.Unit(arena.BotSide, new Vector3(0, 0, 0));
        var live = arena.Unit(arena.PlayerSide, new Vector3(5, 0, 0));
        var deadThrown = Record(thrown.Dead);
        var deadLive = Record(live.Dead);
        host.StepFrames(2);
        thrown.HandleExplosion();
        // The throw moves the holder by a tween. Unless it is ended and the holder put back on the
        // ground, the unit would be in the air when the enemy arrives.
        host.World.Tweens.Kill(thrown.Holder);
        thrown.Holder.Position = Vector3.Zero;

        live.Holder.Position = new Vector3(0.3f, 0, 0);
        host.StepFrames(3);

        // An exploded unit is out of the fight: the contact that kills two live enemies kills
        // neither here.
        Assert.Empty(deadThrown);
        Assert.Empty(deadLive);
        // Conversion has to change side, flag, running direction and join variable together. With
        // an old direction the unit would run against its new side.
        Assert.Same(arena.PlayerSide, thrown.Side);
        Assert.False(thrown.IsExploded);
        Assert.Same(arena.AttackPlayer, thrown.attackDirection);
        Assert.Same(arena.JoinPlayer, thrown.JoinVariable);
    }

    // The template strands a thrown unit 5 s after it has landed (a jump of at most 1.4 s, then 0.4 s upright).
    [Fact]
    public void A_thrown_unit_left_alone_is_stranded_after_its_last_landing_and_one_gathered_meanwhile_stays()
    {
        using var host = HeadlessHost.Create(seed: 5);
        var arena = Fixtures.Arena(host);
        var alone = arena.Unit(arena.PlayerSide, new Vector3(0, 0, 0));
        var again = arena.Unit(arena.PlayerSide, new Vector3(10, 0, 0));
        var gathered = arena.Unit(arena.PlayerSide, new Vector3(20, 0, 0));
        var dead = new[] { alone, again, gathered }.Select(u => Record(u.Dead)).ToArray();
        host.StepFrames(2);
        alone.HandleExplosion();
        again.HandleExplosion();
        gathered.HandleExplosion();
        // At 2 s one unit is thrown again and another is gathered, before any of them can be
        // stranded.
        host.StepFor(2f);
        again.HandleExplosion();
        // Following its own holder counts as gathered and keeps the unit where it is.
        gathered.SetFollowTarget(gathered.Holder);
        gathered.StartFollowing();

        // This is 7.2 s after the first throw. The unit left alone is stranded by 1.4 + 0.4 + 5 =
        // 6.8 s at the latest. The one thrown again at 2 s cannot be before 2 + 0.5 + 5 = 7.5 s,
        // as a jump takes at least 0.5 s.
        host.StepFor(5.2f);
        // Dead can be published again when the object is destroyed, so the test asks for at least
        // one value.
        Assert.NotEmpty(dead[0]);
        Assert.Empty(dead[1]);
        Assert.False(alone.Holder.SceneObject.Active);

        // At 9.2 s the second throw has run out too: 2 + 6.8 = 8.8 s at the latest.
        host.StepFor(2f);
        Assert.NotEmpty(dead[1]);
        Assert.Empty(dead[2]);
        Assert.False(again.Holder.SceneObject.Active);
        Assert.True(gathered.Holder.SceneObject.Active);
    }

    [Fact]
    public void A_converted_unit_is_announced_and_launched_when_the_converter_runs()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var thrown = arena.Unit(arena.BotSide, new Vector3(0, 0, 0));
        var runner = arena.Unit(arena.PlayerSide, new Vector3(0, 0, -5));
        var point = host.World.CreateObject("point");
        var announced = Probe(arena.JoinPlayer);
        host.StepFrames(2);
        thrown.HandleExplosion();
        host.World.Tweens.Kill(thrown.Holder);
        thrown.Holder.Position = Vector3.Zero;
        // Gives the converter a follow target before its launch, unlike the gate-made runner in
        // the next test.
        runner.SetFollowTarget(point.Transform);
        runner.Attack();

        // The result is not checked here; if the 60 frames run out, the asserts below fail.
        host.StepUntil(() => thrown.IsLaunched, 60);

        Assert.Same(arena.PlayerSide, thrown.Side);
        // Announced once, although the two units may stay in touch for several frames.
        Assert.Equal([thrown.SceneObject], announced);
        Assert.True(thrown.IsLaunched);
    }

    [Theory]
    [InlineData(true)]  // a gate-made runner, which follows no point: the converted unit runs on with it
    [InlineData(false)] // a free unit: the converted unit joins the nearer of its new side's two leaders
    public void A_unit_converted_by_one_that_follows_no_leader_is_not_left_standing(bool runner)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        // Only 10 units from the thrown unit, against 30 for the other leader, so this one must be
        // chosen.
        var near = arena.Leader(arena.PlayerSide, new Vector3(0, 0, -10));
        arena.Leader(arena.PlayerSide, new Vector3(0, 0, -30));
        var thrown = arena.Unit(arena.BotSide, Vector3.Zero);
        var converter = arena.Unit(arena.PlayerSide, new Vector3(5, 0, 0));
        host.StepFrames(2);
        thrown.HandleExplosion();
        host.World.Tweens.Kill(thrown.Holder);
        thrown.Holder.Position = Vector3.Zero;
        if (runner)
        {
            // Marks the converter as made by a gate and sets it running; the group may be empty
            // for that.
            converter.SetDuplicated(arena.Group([]));
        }

        converter.Holder.Position = new Vector3(0.3f, 0, 0);
        host.StepFrames(3);

        Assert.Same(arena.PlayerSide, thrown.Side);
        Assert.Equal(runner, thrown.IsLaunched);
        // A unit that runs on has no leader; one that stays must have the near one, not just any.
        Assert.Same(runner ? null : near, thrown.Leader);
    }

    [Theory]
    [InlineData(true, false, true)]   // a follower announces a free unit of its side
    [InlineData(false, false, false)] // no follow target: nothing is announced
    [InlineData(true, true, false)]   // a gate-made unit is never announced
    public void A_follower_announces_the_free_units_of_its_side_it_touches(bool hasTarget, bool duplicated, bool announces)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var follower = arena.Unit(arena.PlayerSide, new Vector3(0, 0, 0));
        var free = arena.Unit(arena.PlayerSide, new Vector3(5, 0, 0));
        var announced = Probe(arena.JoinPlayer);
        host.StepFrames(2);
        if (hasTarget)
        {
            // Its own holder as target satisfies the condition without moving the follower away
            // from the contact.
            follower.SetFollowTarget(follower.Holder);
        }

        if (duplicated)
        {
            free.SetDuplicated(arena.Group([arena.Unit(arena.PlayerSide, new Vector3(20, 0, 0))]));
            free.Enabled = false; // stop its run, keep it in place
        }

        free.Holder.Position = new Vector3(0.3f, 0, 0);
        host.StepFrames(3);

        // Counts just the free unit, so an announcement of another unit does not disturb the
        // result.
        Assert.Equal(announces ? 1 : 0, announced.Count(o => o == free.SceneObject));
    }

    [Fact]
    public void A_launched_unit_runs_along_its_direction_at_13_per_second_and_ignores_following()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var arena = Fixtures.Arena(host);
        var unit = arena.Unit(arena.BotSide, new Vector3(0, 0, 10));
        var point = host.World.CreateObject("point");
        var stopped = Record(unit.FollowingStopped);
        var launched = Staged.Count(unit.onLaunched);
        host.StepFrames(1);

        unit.Attack();
        // The second Attack must do nothing: the asserts below want one stop and one launch.
        unit.Attack();
        unit.SetFollowTarget(point.Transform);
        unit.StartFollowing();
        host.StepFrames(1); // a loop started in a frame moves from the next one
        var start = unit.Holder.Position;
        host.StepFrames(10);

        Assert.Equal([1], stopped);
        Assert.Equal(1, launched());
        // The launch cleared the target, and the later SetFollowTarget was refused, so no follow
        // loop runs either.
        Assert.Null(unit.FollowTarget);
        Assert.Equal(0, unit.FollowLoops);
        Assert.Equal("running", unit.animator!.CurrentState);
        // Ten frames of 0.1 s make 1 s at speed 13. The bot side runs towards -Z, hence the sign.
        Assert.Equal(-13f, unit.Holder.Position.Z - start.Z, 3);
        Assert.Equal(0f, unit.Holder.Position.X - start.X, 3);
    }

    [Fact]
    public void A_disabled_runner_stops_for_good_but_a_redirected_one_only_pauses()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var arena = Fixtures.Arena(host);
        var runner = arena.Unit(arena.PlayerSide, new Vector3(0, 0, 0));
        var homer = arena.Unit(arena.PlayerSide, new Vector3(50, 0, 0));
        var target = host.World.CreateObject("target");
        target.Transform.Position = new Vector3(50, 0, 100);
        host.StepFrames(1);
        runner.Attack();
        homer.SetTarget(target.Transform);
        host.StepFrames(2);

        runner.Enabled = false;
        homer.Enabled = false;
        host.StepFrames(2);
        // Read after two frames, so that whatever was under way when the units were disabled has
        // ended.
        var (r, h) = (runner.Holder.Position, homer.Holder.Position);
        host.StepFrames(3);
        Assert.Equal(r, runner.Holder.Position);
        Assert.Equal(h, homer.Holder.Position);

        runner.Enabled = true;
        homer.Enabled = true;
        host.StepFrames(3);
        // Enabling does not bring the launch run back; a unit that should move again needs a new
        // order.
        Assert.Equal(r, runner.Holder.Position);
        // Homing goes on by itself: three frames of 1.3 units each are 3.9, above the 3 asked for.
        Assert.True(homer.Holder.Position.Z > h.Z + 3f);
    }

    [Fact]
    public void The_launch_runs_ends_on_redirect_or_disable_and_only_a_throw_frees_the_unit_again()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var arena = Fixtures.Arena(host);
        var unit = arena.Unit(arena.PlayerSide, new Vector3(0, 0, 0));
        var disabled = arena.Unit(arena.PlayerSide, new Vector3(20, 0, 0));
        var launched = Staged.Count(unit.onLaunched);
        var target = host.World.CreateObject("target");
        host.StepFrames(1);
        Assert.Equal(MinionLaunch.NotLaunched, unit.Launch);

        unit.Attack();
        disabled.Attack();
        Assert.Equal(MinionLaunch.Running, unit.Launch);
        disabled.Enabled = false;
        host.StepFrames(2);
        // Disabling ends the run without making the unit launchable again; RunOver is a state of
        // its own, apart from NotLaunched.
        Assert.Equal(MinionLaunch.RunOver, disabled.Launch);

        unit.SetTarget(target.Transform);
        unit.Attack();
        // The redirect ended the run, and Attack from RunOver is ignored, so the count stays at 1.
        Assert.Equal((MinionLaunch.RunOver, 1), (unit.Launch, launched()));

        unit.HandleExplosion();
        // The throw resets the launch state, and that is why the next Attack counts.
        Assert.Equal(MinionLaunch.NotLaunched, unit.Launch);
        unit.Attack();
        Assert.Equal((MinionLaunch.Running, 2), (unit.Launch, launched()));
        Assert.True(unit.IsExploded); // launched again by its own side, it still counts as thrown
    }

    [Fact]
    public void SetTarget_homes_on_the_target_plus_a_flat_offset_and_stays_there()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f, seed: 3);
        var arena = Fixtures.Arena(host);
        var target = host.World.CreateObject("target");
        target.Transform.Position = new Vector3(0, 0, 20);
        var units = arena.Row(arena.PlayerSide, Vector3.Zero, 20, 2f);
        var sets = Record(units[0].TargetSet);
        host.StepFrames(1);
        // Disabled on purpose: SetTarget must enable the unit again, as checked below.
        units[0].Enabled = false;

        foreach (var unit in units)
        {
            unit.SetTarget(target.Transform);
        }

        // Four seconds cover 52 units. The far end of the row is at X 38, so even with the largest
        // offset its way is about 48.
        host.StepFor(4f);

        Assert.Equal([1], sets);
        Assert.True(units[0].Enabled);
        foreach (var unit in units)
        {
            // Each unit has its own offset, within 5 sideways and 1 along Z, so a crowd sent to
            // one target spreads out instead of standing in one spot.
            var offset = unit.TargetOffset;
            Assert.Equal(0f, offset.Y);
            Assert.InRange(offset.Z, -1f, 1f);
            Assert.InRange(offset.X, -5f, 5f);
            // A unit stops within one step of its point: 13 × 0.05 = 0.65, plus a little for
            // rounding.
            Assert.True(Vector3.Distance(unit.Holder.Position, target.Transform.Position + offset) <= 13f * 0.05f + 1e-3f);
        }
    }

    [Theory]
    [InlineData(0.5f, false)] // at 0.5 or nearer the follower stays put
    [InlineData(0.6f, true)]
    public void A_follower_closes_in_on_its_point_until_half_a_unit_away(float distance, bool moves)
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var arena = Fixtures.Arena(host);
        var unit = arena.Unit(arena.PlayerSide, new Vector3(distance, 0, 0));
        var point = host.World.CreateObject("point");
        var started = Record(unit.StartedFollowing);
        host.StepFrames(1);

        unit.SetFollowTarget(point.Transform);
        unit.StartFollowing();
        // The loop started here moves from the next frame, so two frames give one step. From 0.6
        // that step leads to 0.33, which is already inside the limit of 0.5.
        host.StepFrames(2);

        Assert.Equal([1], started);
        // The small margin keeps rounding from passing as movement.
        Assert.Equal(moves, unit.Holder.Position.X < distance - 1e-4f);
        if (moves)
        {
            // one step of lerp with factor 0.05 × 9
            Assert.Equal(distance * (1f - 0.45f), unit.Holder.Position.X, 4);
        }
    }

    [Fact]
    public void An_explosion_jumps_the_unit_and_it_turns_only_after_straightening()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.02f, seed: 11);
        var arena = Fixtures.Arena(host);
        var unit = arena.Unit(arena.PlayerSide, new Vector3(0, 0, 0));
        var exploded = Record(unit.Exploded);
        var events = Staged.Count(unit.onExploded);
        host.StepFrames(1);
        // Launched first, so the throw is seen to end a run as well.
        unit.Attack();
        host.StepFrames(5);

        unit.HandleExplosion();
        // Taken before any frame passes: the jump goes straight up and must come down on this
        // spot.
        var landing = unit.Holder.Position;
        Assert.Equal([1], exploded);
        Assert.Equal(1, events());
        Assert.False(unit.IsLaunched);
        Assert.True(unit.IsExploded);
        Assert.False(unit.CanRotate);

        var highest = 0f;
        var frames = 0;
        var turnBefore = unit.model!.LocalRotation;
        // The cap of 200 frames, 4 s, keeps a unit that never straightens from hanging the test.
        while (!unit.CanRotate && frames < 200)
        {
            host.StepFrames(1);
            frames++;
            highest = float.Max(highest, unit.Holder.Position.Y);
            // While the unit is in the air or straightening up, its model must keep the turn it
            // had.
            Assert.Equal(turnBefore, unit.model.LocalRotation);
        }

        // A jump of 0.5 to 1.4 s and 0.4 s of straightening, with a frame or two of slack at both
        // ends.
        Assert.InRange(frames * 0.02f, 0.5f + 0.4f - 0.03f, 1.4f + 0.4f + 0.05f);
        Assert.InRange(highest, 1.5f, 8.01f);
        Assert.Equal(landing.X, unit.Holder.Position.X, 3);
        Assert.Equal(landing.Z, unit.Holder.Position.Z, 3);
        Assert.Equal(Quaternion.Identity, unit.Holder.Rotation);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void SetFinishPoints_walks_the_points_then_cheers_facing_back(bool disable, int count)
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var arena = Fixtures.Arena(host);
        var unit = arena.Unit(arena.PlayerSide, Vector3.Zero);
        // Neighbouring points lie 2 units apart, and so does the first from the start; each leg is
        // given 0.4 s.
        Vector3[] points = [new(0, 0, 2), new(0, 0, 4), new(2, 0, 4)];
        points = points[..count];
        host.StepFrames(1);

        unit.SetFinishPoints(disable, points);
        for (var i = 0; i < count; i++)
        {
            host.StepFor(0.4f);
            Assert.Equal(points[i], unit.Holder.Position);
            // With disable set, the holder goes inactive at the second point, yet the walk goes
            // on: the third position is still reached. The walk therefore cannot depend on the
            // object being active.
            Assert.Equal(!(disable && i >= 1), unit.Holder.SceneObject.Active);
        }

        Assert.Equal("cheer", unit.animator!.CurrentState);
        host.StepFor(0.35f);
        // The turn to face back comes after the last point and is done within 0.35 s.
        Assert.Equal(180f, unit.model!.EulerAngles.Y, 2);
    }

    [Fact]
    public void Finish_points_need_a_point_and_the_model_faces_its_motion()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var arena = Fixtures.Arena(host);
        var unit = arena.Unit(arena.PlayerSide, Vector3.Zero);
        host.StepFrames(1);

        // An empty list is logged and otherwise passed over, so the unit can still be given a
        // target below.
        unit.SetFinishPoints(false, []);
        Assert.Contains(host.World.Log.Lines, l => l.Text.StartsWith("Minion.SetFinishPoints: no points", StringComparison.Ordinal));

        var target = host.World.CreateObject("east");
        target.Transform.Position = new Vector3(100, 0, 0);
        unit.SetTarget(target.Transform);
        host.StepFor(1f);
        Assert.Equal(1f, Vector3.Normalize(unit.MoveDir).X, 1);
        Assert.InRange(unit.model!.EulerAngles.Y, 85f, 95f);

        // After arrival the model no longer turns, even though the next target lies the opposite
        // way and the unit sets off again.
        unit.HandleReachedTarget();
        var facing = unit.model.LocalRotation;
        target.Transform.Position = new Vector3(-100, 0, 0);
        unit.SetTarget(target.Transform);
        host.StepFor(1f);
        Assert.Equal(facing, unit.model.LocalRotation);
    }

    [Fact]
    public void Cell_entry_and_destruction_publish_Dead()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var unit = arena.Unit(arena.PlayerSide, Vector3.Zero);
        var dead = Record(unit.Dead);
        var cells = Staged.Count(unit.onEnterCell);
        host.StepFrames(1);

        unit.HandleCellEnter();
        host.World.Destroy(unit.Holder.SceneObject);
        host.StepFrames(1);

        // Dead comes twice, once for the cell and once for the destruction, so subscribers must
        // cope with a repeat. The cell event itself comes once.
        Assert.Equal([1, 1], dead);
        Assert.Equal(1, cells());
    }

    [Fact]
    public void JoinSide_invokes_the_event_of_the_units_side()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var player = arena.Unit(arena.PlayerSide, Vector3.Zero);
        var bot = arena.Unit(arena.BotSide, new Vector3(5, 0, 0));
        // Both events of both units are counted, so a call that raised the wrong side's event, or
        // both, would show.
        var counts = new[] { Staged.Count(player.onJoinPlayerSide), Staged.Count(player.onJoinBotSide), Staged.Count(bot.onJoinPlayerSide), Staged.Count(bot.onJoinBotSide) };

        player.JoinSide();
        bot.JoinSide();

        Assert.Equal([1, 0, 0, 1], counts.Select(c => c()));
    }

    /// <summary>
    /// Records the variable's value at each change, which tells a test which object was announced
    /// and how often. It reads Value inside the callback, before a later announcement can replace
    /// it.
    /// </summary>
    private static List<Engine.Scene.SceneObject?> Probe(GameObjectVariable variable)
    {
        var seen = new List<Engine.Scene.SceneObject?>();
        variable.Changed.Subscribe(_ => seen.Add(variable.Value));
        return seen;
    }
}

/*
 * Runs a Bot through its cycle of gathering minion holders, running to a start point, dashing to a
 * launch point and pausing, and checks states, positions and timing. Track lays out the course and
 * wires the bot to shared lists that a test may change while the bot runs; the bot takes a holder
 * off the list when it reaches it, and Track notes the time of that arrival. The expected times
 * follow from distance over speed, so moving a holder or a point changes them. Tests step the host
 * by frames, by seconds, or until a state is reached.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class BotTests
{
    /// <summary>
    /// The course: holders where the test puts them, the start point at z 30, one launch point at z
    /// 60 and the bot at the origin. The caller keeps ownership of the host and disposes it.
    /// </summary>
    private sealed class Track
    {
        public Track(HeadlessHost host, Vector2 count, params Vector3[] holders)
        {
            Host = host;
            foreach (var at in holders)
            {
                AddHolder(at);
            }

            var start = host.World.CreateObject("start");
            start.Transform.Position = new Vector3(0, 0, 30);
            StartPoint.Value = start;
            var end = host.World.CreateObject("end");
            end.Transform.Position = new Vector3(0, 0, 60);
            LaunchPoints.Add(end);

            var obj = host.World.CreateObject("bot");
            Bot = obj.AddComponent<Bot>();
            Bot.botMinions = Holders;
            Bot.botStartLaunchPoint = StartPoint;
            Bot.botLaunchPoints = LaunchPoints;
            // The two components are the ends of a range to pick from, so equal ends such as (9,
            // 9) fix the count, and the equal pause below makes the wait after a dash 0.3 s.
            Bot.targetMinionsCount = count;
            Bot.afterLaunchDelay = new Vector2(0.3f, 0.3f);
            // Subscribed before the first frame, so no arrival is missed. Times are game time
            // rounded to hundredths, which moves a gap between two arrivals by up to 0.01 s.
            Bot.ReachedMinion.Subscribe(_ => Arrivals.Add(Math.Round(host.World.Clock.GameTime, 2)));
        }

        public HeadlessHost Host { get; }

        public GameObjectList Holders { get; } = new();

        public GameObjectVariable StartPoint { get; } = new();

        public GameObjectList LaunchPoints { get; } = new();

        public Bot Bot { get; }

        public List<double> Arrivals { get; } = new();

        /// <summary>
        /// Also used in mid-test: the bot holds this same list, so an added holder can set a
        /// waiting bot off.
        /// </summary>
        public SceneObject AddHolder(Vector3 at)
        {
            var holder = Host.World.CreateObject($"holder {Holders.List.Count}");
            holder.Transform.Position = at;
            Holders.Add(holder);
            return holder;
        }
    }

    [Fact]
    public void A_trip_goes_to_the_nearest_holder_at_twenty_units_a_second_and_ends_below_it()
    {
        using var host = HeadlessHost.Create();
        var arena = new Track(host, new Vector2(9, 9), new Vector3(0, 0, 20), new Vector3(10, 0, 0), new Vector3(-10, 0, 0));
        // Two holders are equally near, 10 units away on either side; the one listed first is
        // expected to win.
        var first = arena.Holders.List[1];
        host.StepFrames(1);

        // The trip set off in the first frame, whose tween step already counts.
        host.StepFor(0.45f);
        // 10 units at 20 a second take about half a second. One frame plus 0.45 s is 0.467 s, too
        // early; another 0.05 s makes 0.517 s and the bot is there.
        Assert.Empty(arena.Arrivals);
        host.StepFor(0.05f);

        Assert.Single(arena.Arrivals);
        Assert.DoesNotContain(first, arena.Holders.List);
        Assert.Equal(2, arena.Holders.List.Count);
        Assert.True(Vector3.Distance(new Vector3(10, -2, 0), arena.Bot.Transform.Position) < 1e-3f);
        // Nine were wanted and one arrival took one off.
        Assert.Equal(8, arena.Bot.needToGatherCount);
    }

    [Fact]
    public void A_cycle_gathers_its_count_then_runs_to_the_start_dashes_to_a_launch_point_and_gathers_again()
    {
        using var host = HeadlessHost.Create();
        var arena = new Track(host, new Vector2(2, 2), new Vector3(0, 2, 5), new Vector3(0, 2, 10), new Vector3(0, 2, 15));
        host.StepFrames(1);

        Assert.True(host.StepUntil(() => arena.Bot.state == Bot.State.Launch, 120));
        Assert.Equal(2, arena.Arrivals.Count);
        var launchedAt = host.World.Clock.GameTime;
        // Measured from where the second trip ended, as the run to the start point begins there.
        var fromStart = Vector3.Distance(arena.Bot.Transform.Position, new Vector3(0, 0, 30));

        Assert.True(host.StepUntil(() => arena.Bot.Transform.Position == new Vector3(0, 0, 60), 600));
        var dashEnd = host.World.Clock.GameTime;
        // The run to the start goes at 15 units a second: from z 10 it is 20 units, so 1.33 s. The
        // fixed 0.55 s covers the rest up to the end of the dash, and 0.04 s allows for frame
        // rounding.
        Assert.InRange(dashEnd - launchedAt, (fromStart / 15) + 0.55 - 0.04, (fromStart / 15) + 0.55 + 0.04);

        Assert.True(host.StepUntil(() => arena.Bot.state == Bot.State.Gather, 60));
        // The 0.3 s pause after the launch, give or take a frame.
        Assert.InRange(host.World.Clock.GameTime - dashEnd, 0.29, 0.33);
        Assert.Equal(2, arena.Bot.needToGatherCount);
        // The last holder is 45 units back from the launch point, 2.25 s at gathering speed, so 3
        // s is enough.
        host.StepFor(3f);
        Assert.Equal(3, arena.Arrivals.Count);
        Assert.Empty(arena.Holders.List);
    }

    [Fact]
    public void A_first_pick_of_zero_starts_with_a_launch_run_then_makes_one_trip_before_the_next()
    {
        using var host = HeadlessHost.Create();
        var arena = new Track(host, new Vector2(0, 0.5f), new Vector3(0, 0, 32), new Vector3(0, 0, 34));
        host.StepFrames(1);
        // A pick between 0 and 0.5 counts as zero, so the bot launches before it has gathered
        // anything.
        Assert.Equal(Bot.State.Launch, arena.Bot.state);

        // The unchanged fresh pick is not reported: one trip, whose arrival (-1) starts the next run.
        Assert.True(host.StepUntil(() => arena.Bot.state == Bot.State.Gather, 300));
        Assert.True(host.StepUntil(() => arena.Bot.state == Bot.State.Launch, 300));
        Assert.Single(arena.Arrivals);
        // The count was already 0 when the trip began, so its one arrival takes it to -1, and that
        // change is what starts the launch.
        Assert.Equal(-1, arena.Bot.needToGatherCount);
    }

    [Fact]
    public void A_defeated_bot_finishes_its_trip_but_sets_off_again_only_when_it_stands_up()
    {
        using var host = HeadlessHost.Create();
        var arena = new Track(host, new Vector2(9, 9), new Vector3(10, 0, 0), new Vector3(20, 0, 0));
        host.StepFrames(2);

        arena.Bot.HandleDefeated();
        // A second is twice what the 10-unit trip needs, so a bot that went on gathering while
        // defeated would have left for the second holder.
        host.StepFor(1f);
        Assert.Single(arena.Arrivals);
        Assert.Equal(8, arena.Bot.needToGatherCount);
        Assert.Single(arena.Holders.List);

        arena.Bot.HandleStandUp();
        // The next holder is another 10 units on, 0.5 s away.
        host.StepFor(0.55f);
        Assert.Equal(2, arena.Arrivals.Count);
    }

    [Fact]
    public void A_bot_with_nothing_to_gather_waits_and_sets_off_when_a_holder_is_listed()
    {
        using var host = HeadlessHost.Create();
        var arena = new Track(host, new Vector2(9, 9));
        host.StepFrames(30);
        Assert.Equal(Vector3.Zero, arena.Bot.Transform.Position);

        arena.AddHolder(new Vector3(0, 0, 2));
        host.StepFrames(2);

        Assert.NotEqual(Vector3.Zero, arena.Bot.Transform.Position);
        // Two units take about 0.1 s, so the arrival falls well inside this span.
        host.StepFor(0.2f);
        Assert.Single(arena.Arrivals);
    }

    [Fact]
    public void An_arrival_that_empties_the_list_before_the_count_is_reached_waits_for_the_next_holder_instead_of_idling()
    {
        using var host = HeadlessHost.Create();
        var arena = new Track(host, new Vector2(3, 3), new Vector3(0, 0, 2));
        // The trip is over after about 0.1 s with two more still wanted. The list is now empty,
        // and the bot has to stay in Gather and notice the holder added later.
        host.StepFor(0.5f);
        Assert.Single(arena.Arrivals);
        host.StepFor(1f);

        arena.AddHolder(new Vector3(0, 0, 6));
        host.StepFor(0.5f);

        Assert.Equal(2, arena.Arrivals.Count);
        Assert.Equal(Bot.State.Gather, arena.Bot.state);
    }

    [Fact]
    public void The_gather_pause_is_one_pick_for_the_bots_life()
    {
        using var host = HeadlessHost.Create();
        var arena = new Track(host, new Vector2(9, 9), new Vector3(0, 0, 2), new Vector3(0, 0, 4), new Vector3(0, 0, 6), new Vector3(0, 0, 8));
        // The ends of the range are given in reverse order, and a pause between 0.1 and 0.5 s is
        // still expected.
        arena.Bot.gatherDelay = new Vector2(0.5f, 0.1f);
        host.StepFor(3f);

        Assert.Equal(4, arena.Arrivals.Count);
        var gaps = arena.Arrivals.Zip(arena.Arrivals.Skip(1), (a, b) => Math.Round(b - a, 2)).ToList();
        // Holders stand 2 units apart, so a gap is 0.1 s of travel plus the pause. A fresh pick
        // per trip would spread the gaps; one lasting pick keeps them within about a frame of each
        // other.
        Assert.True(gaps.Max() - gaps.Min() < 0.02, string.Join(",", arena.Arrivals));
        Assert.InRange(gaps[0], 0.1 + 0.1, 0.5 + 0.1 + 0.04);
    }

    [Fact]
    public void The_model_turns_towards_the_motion()
    {
        using var host = HeadlessHost.Create();
        var arena = new Track(host, new Vector2(9, 9), new Vector3(20, 0, 0));
        var model = host.World.CreateObject("model", arena.Bot.SceneObject).Transform;
        arena.Bot.model = model;
        // The trip takes about a second, so the bot is still moving here. A dot product above 0.9
        // means facing within some 26 degrees of the motion.
        host.StepFor(0.6f);

        Assert.True(Vector3.Dot(model.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void A_unit_of_the_bots_side_in_its_volume_is_no_longer_listed_even_as_the_trips_target()
    {
        using var host = HeadlessHost.Create();
        // Here crowd is the fixture with sides and units, while arena is the bot's Track as in the
        // other tests.
        var crowd = Fixtures.Arena(host);
        var arena = new Track(host, new Vector2(9, 9));
        var own = crowd.Unit(crowd.BotSide, new Vector3(0, 0, 10));
        var other = crowd.Unit(crowd.PlayerSide, new Vector3(3, 0, 10));
        arena.Holders.Add(own.Holder.SceneObject);
        arena.Holders.Add(other.Holder.SceneObject);
        arena.Bot.side = crowd.BotSide;
        arena.Bot.minionTrigger = crowd.Volume("bot volume", new Vector3(0, 0, 10), new Vector3(8, 2, 2), Arena.UnitTag);
        // Hung under the bot so that the volume travels with it.
        arena.Bot.minionTrigger.Transform.Reparent(arena.Bot.Transform);
        host.StepFrames(3);

        // The bot's own unit is the nearer one (10 units against 10.4), so the trip was already
        // heading for it when the volume took it off the list.
        Assert.Equal(new[] { other.Holder.SceneObject }, arena.Holders.List);
        host.StepFor(0.6f);
        Assert.Single(arena.Arrivals); // the trip to the unit it forgot still completes and counts
    }
}

/*
 * Checks how a leader gathers units of its side into a formation, hands out points to them,
 * launches them as a group and lets go of the lost ones. Tests place leaders and units in an
 * arena, then bring them into touch or offer a unit through the side's join variable, and step
 * frames so that contacts are handled. A recruited unit is in Minions and follows one of Points;
 * entering the launch zone moves it to OldMinions and into a new group. From there a throw or a
 * death takes it out, and it may be recruited afresh.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.Game.Tests.Utility;

namespace Vantrel.Game.Tests.Entities;

public sealed class MinionControllerTests
{
    /// <summary>
    /// Finds the unit's point by identity. A unit that follows none of this leader's points gives
    /// -1, so an expected index also proves that the unit belongs to this formation.
    /// </summary>
    private static int PointOf(MinionController leader, Minion unit) =>
        leader.Points.ToList().IndexOf(unit.FollowTarget!);

    [Fact]
    public void Recruits_get_points_newest_first_and_the_formation_is_relaid()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var leader = arena.Leader(arena.PlayerSide, new Vector3(0, 0, 0), points: 3);
        var units = arena.Row(arena.PlayerSide, new Vector3(0, 0, 20), 4, 2f);
        var added = Staged.Count(leader.onAddMinion);
        host.StepFrames(1);

        // One snapshot for each recruitment, because a later recruit moves the earlier ones to
        // other points. Within a snapshot the units stand in the order of Minions.
        var followed = new List<int[]>();
        foreach (var unit in units)
        {
            // The row waits 20 units away, so a unit joins when it is put on the leader and the
            // order of joining is fixed.
            unit.Holder.Position = Vector3.Zero;
            host.StepFrames(2);
            followed.Add(leader.Minions.Select(m => PointOf(leader, m)).ToArray());
        }

        Assert.Equal(4, added());
        Assert.Equal([0], followed[0]);
        Assert.Equal([2, 1], followed[1]);    // B follows 2, A 1
        Assert.Equal([0, 1, 2], followed[2]); // C 0, B 1, A 2
        // The fourth recruit makes more units than points. Its layout is not compared here, just
        // the order, newest first.
        Assert.Equal([units[3], units[2], units[1], units[0]], leader.Minions);
        // Being moved to another point must redirect the follow loop that already runs; a second
        // loop would move the unit twice a frame.
        Assert.All(units, u => Assert.Equal(1, u.FollowLoops));
    }

    [Fact]
    public void A_crowd_past_its_formation_grows_rows_of_points_behind_it_up_to_their_limit()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var leader = arena.Leader(arena.PlayerSide, Vector3.Zero, points: 3);
        (leader.extraPointSpacing, leader.extraPointsFrom, leader.extraPointsWide, leader.extraPointsMax) = (0.7f, 5, 3, 9);
        host.StepFrames(1);

        var units = new List<Minion>();
        // Units are created far off and handed over through the variable, so no contact is needed
        // and the number of followers is exact after each call. The list spans the calls, hence
        // the last element is the new one.
        void Recruit(int n)
        {
            for (var i = 0; i < n; i++)
            {
                units.Add(arena.Unit(arena.PlayerSide, new Vector3(0, 0, 30 + i)));
                host.StepFrames(1);
                arena.JoinPlayer.Value = units[^1].SceneObject;
                leader.AddMinionFromVariable(arena.JoinPlayer);
            }
        }

        // Up to extraPointsFrom followers share the designer's three points; each one more adds a point.
        Recruit(5);
        Assert.Equal(3, leader.Points.Count);
        Recruit(3);
        // Eight followers are three past extraPointsFrom: 3 + (8 - 5) = 6 points.
        Assert.Equal(6, leader.Points.Count);
        var extra = leader.Points.Skip(3).Select(p => p.LocalPosition).ToList();
        // The formation looks along +Z, so its rear is the smallest Z.
        var rear = leader.Points.Take(3).Min(p => p.LocalPosition.Z);
        Assert.All(extra, p => Assert.True(p.Z < rear - 0.5f, "extra points stand behind the formation"));
        Assert.Equal([0f, -0.7f, 0.7f], extra.Take(3).Select(p => p.X)); // a row fills from its middle out
        for (var i = 0; i < extra.Count; i++)
        {
            for (var j = i + 1; j < extra.Count; j++)
            {
                // Checks each pair once. The bound lies just under the spacing of 0.7 to allow for
                // rounding.
                Assert.True(Vector3.Distance(extra[i], extra[j]) >= 0.69f);
            }
        }

        // Past the limit the points are shared again, from the first.
        Recruit(4);
        // Twelve followers would call for 3 + (12 - 5) = 10 points, one more than extraPointsMax
        // allows.
        Assert.Equal(9, leader.Points.Count);
        // Index 9 is the tenth follower; with nine points it wraps round to the first.
        Assert.Equal(leader.Points[0], leader.Minions[9].FollowTarget);
    }

    [Fact]
    public void Without_repositioning_recruits_take_points_in_turn()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var leader = arena.Leader(arena.PlayerSide, Vector3.Zero, points: 3, repositionOnAdd: false);
        var units = arena.Row(arena.PlayerSide, new Vector3(0, 0, 20), 4, 2f);
        host.StepFrames(1);

        foreach (var unit in units)
        {
            unit.Holder.Position = Vector3.Zero;
            host.StepFrames(2);
        }

        // Read in order of joining: the fourth unit finds three points taken and starts again at
        // 0.
        Assert.Equal([0, 1, 2, 0], units.Select(u => PointOf(leader, u)));

        // A removal re-lays from point 0, newest first.
        units[0].HandleCellEnter();
        host.StepFrames(1);
        // Left as they were, the three units would hold 1, 2, 0, which read from neither end is 0,
        // 1, 2. The result therefore shows a new layout and not just a shorter list.
        Assert.Equal([0, 1, 2], leader.Minions.Select(m => PointOf(leader, m)));
    }

    [Fact]
    public void A_leader_gathers_a_chain_and_launches_it_as_a_group_that_runs()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        // Points in a line well behind the leader, so each follower walks through the next free unit.
        var leader = arena.Leader(arena.PlayerSide, Vector3.Zero, points: 5, launchZone: new Vector3(0, 0, 30), layout: i => new Vector3(0, 0, -3 - i));
        var chain = Enumerable.Range(0, 5).Select(i => arena.Unit(arena.PlayerSide, new Vector3(0, 0, -0.8f * (i + 1)))).ToList();
        // Counts entries into the leader's own trigger, to tell a direct touch from recruitment
        // through a follower.
        var touched = 0;
        // Called by its full name because this file does not import R3, so the extension method is
        // out of scope.
        R3.ObservableSubscribeExtensions.Subscribe(leader.minionTrigger!.Entered, _ => touched++);
        var launches = Staged.Count(leader.onLaunched);
        host.StepFor(1.5f);

        Assert.Equal(5, leader.Minions.Count);
        Assert.Equal(1, touched); // the rest came by the chain
        // Puts the leader into its launch zone, which launches whatever it has gathered.
        Arena.MoveLeader(leader, new Vector3(0, 0, 30));
        host.StepFrames(3);

        Assert.Equal(1, launches());
        Assert.Empty(leader.Minions);
        // Handing out points starts again from the first for the next crowd.
        Assert.Equal(0, leader.PointIndex);
        Assert.Equal(5, leader.OldMinions.Count);
        var group = Assert.Single(host.World.FindAll<MinionGroup>());
        // The group hangs under the level, so the leader's moves below do not drag the launched
        // units along.
        Assert.Same(arena.Level.Transform, group.Transform.Parent);
        Assert.Equal(5, group.Count);
        Assert.All(chain, u => Assert.True(u.IsLaunched));

        // The launched crowd is not taken back while it runs past the leader.
        var z = chain.Select(u => u.Holder.Position.Z).ToArray();
        Arena.MoveLeader(leader, chain[0].Holder.Position);
        host.StepFrames(10);
        Assert.Empty(leader.Minions);
        // Each unit is measured against its own height in Z before the leader was put among them,
        // so one that stopped would show.
        Assert.All(chain.Select((u, i) => (u, i)), p => Assert.True(p.u.Holder.Position.Z > z[p.i] + 1f));

        // An empty formation ignores its launch zone.
        Arena.MoveLeader(leader, new Vector3(0, 0, -30));
        // Two frames outside the zone make the next move a new entry, not a continued stay.
        host.StepFrames(2);
        Arena.MoveLeader(leader, new Vector3(0, 0, 30));
        host.StepFrames(2);
        Assert.Equal(1, launches());
    }

    [Fact]
    public void Enemies_touching_the_leader_are_reported_and_never_recruited()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var leader = arena.Leader(arena.PlayerSide, Vector3.Zero);
        var hits = Staged.Count(leader.onHitByMinion);
        var enemy = arena.Unit(arena.BotSide, new Vector3(0.5f, 0, 0));
        host.StepFrames(2);

        // A null variable must be passed over without an exception.
        leader.AddMinionFromVariable(null);
        arena.JoinBot.Value = enemy.SceneObject;
        leader.AddMinionFromVariable(arena.JoinBot);

        // The touch gives the one hit. Offering the same enemy directly adds no hit and does not
        // get it past the check of sides.
        Assert.Equal(1, hits());
        Assert.Empty(leader.Minions);
    }

    [Fact]
    public void A_unit_that_dies_or_explodes_leaves_the_formation_and_can_be_recruited_again()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var leader = arena.Leader(arena.PlayerSide, Vector3.Zero, launchZone: new Vector3(0, 0, 40));
        var units = arena.Row(arena.PlayerSide, new Vector3(-0.3f, 0, 0), 2, 0.6f);
        host.StepFor(0.5f);
        Assert.Equal(2, leader.Minions.Count);

        Arena.MoveLeader(leader, new Vector3(0, 0, 40));
        host.StepFrames(3);
        // The launch has moved both units out of Minions, yet the leader still keeps track of
        // them.
        Assert.Equal(2, leader.OldMinions.Count);

        units[0].HandleExplosion();
        units[1].HandleCellEnter();
        // No frame is stepped in between: the leader must drop both units within the calls
        // themselves, or it would still hold them when the next offer comes.
        Assert.Empty(leader.OldMinions);

        arena.JoinPlayer.Value = units[0].SceneObject;
        leader.AddMinionFromVariable(arena.JoinPlayer);
        Assert.Equal([units[0]], leader.Minions);
        Assert.True(units[0].IsExploded); // still flagged until its side changes
    }

    [Fact]
    public void A_leader_without_points_recruits_nothing_and_says_so()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var leader = arena.Leader(arena.PlayerSide, Vector3.Zero, points: 0);
        arena.Unit(arena.PlayerSide, new Vector3(0.3f, 0, 0));
        host.StepFrames(3);

        Assert.Empty(leader.Minions);
        // Matches a fragment of the logged message, so a change to that wording has to be made
        // here too.
        Assert.Contains(host.World.Log.Lines, l => l.Text.Contains("has no formation points", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_in_one_leaders_formation_is_not_taken_by_another_leader_of_its_side()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var first = arena.Leader(arena.PlayerSide, new Vector3(0, 0, 0));
        var second = arena.Leader(arena.PlayerSide, new Vector3(30, 0, 0));
        var unit = arena.Unit(arena.PlayerSide, new Vector3(0.4f, 0, 0));
        host.StepFrames(3);
        Assert.Equal([unit], first.Minions);

        // Both leaders hear the side's join variable; the unit stays with the first.
        arena.JoinPlayer.SetValueAndPublish(unit.SceneObject);
        // Now the second leader touches the unit as well, so both ways of recruiting are tried
        // against the first leader's hold.
        Arena.MoveLeader(second, unit.Holder.Position);
        host.StepFrames(3);

        Assert.Empty(second.Minions);
        // A second loop here would mean the unit had been told to follow twice.
        Assert.Equal(1, unit.FollowLoops);

        // Once it has left the first formation (here by dying there), nothing holds it any more.
        Assert.Same(first, unit.Leader);
        unit.HandleExplosion();
        // Leader is cleared during the call, with no frame in between, so the unit is free at
        // once.
        Assert.Null(unit.Leader);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touches_inside_a_running_crowd_are_announced_only_where_another_leader_of_the_side_could_take_a_unit(bool secondLeader)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var leader = arena.Leader(arena.PlayerSide, Vector3.Zero, launchZone: new Vector3(0, 0, 40));
        // Stands 30 units aside, out of touch, so it can get the units through the announcement
        // alone.
        var other = secondLeader ? arena.Leader(arena.PlayerSide, new Vector3(30, 0, 0)) : null;
        var units = arena.Row(arena.PlayerSide, new Vector3(-0.3f, 0, 0), 2, 0.6f);
        host.StepFor(0.5f);
        Arena.MoveLeader(leader, new Vector3(0, 0, 40));
        host.StepFrames(3);
        Assert.All(units, u => Assert.True(u.IsLaunched));

        // Counts broker messages about the player side's join variable; messages about other
        // variables add 0.
        var announced = 0;
        // The subscription is bound to a real variable named _, so it lasts until the test ends.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(host.World.Broker.Receive<Vantrel.Variables.Variable>(), v => announced += v == arena.JoinPlayer ? 1 : 0);
        // Puts one launched unit on top of the other to force the contact.
        units[1].Holder.Position = units[0].Holder.Position;
        host.StepFrames(3);

        // Two units of one launch touching: their own leader knows both, so only a second leader could take them, and does.
        Assert.Equal(secondLeader ? 2 : 0, announced);
        Assert.Empty(leader.Minions);
        // Without a second leader the null fallback stands for 0 recruits, so one assert serves
        // both cases.
        Assert.Equal(secondLeader ? 2 : 0, other?.Minions.Count ?? 0);
    }
}

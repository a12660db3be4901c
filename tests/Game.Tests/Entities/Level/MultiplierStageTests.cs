/*
 * Sends crowds up a stage of four multiplier steps and checks how many units stand on each step,
 * which multiplier the level gets and how often the stage pays. Stage builds the steps and the
 * level, Crowd the units; a test then opens the stage, launches the units and steps eight seconds,
 * enough for the climb and for the wait of an empty stage. The result is read from the steps'
 * Standing counts and from the level's finishMultiplier.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class MultiplierStageTests
{
    // Steps x1 to x4 along +z from z = 10, 4 m deep; the first three hold three units each, the top one the rest.
    private static (MultiplierStage Stage, List<MultiplierStep> Steps, Level Level) Stage(Arena arena)
    {
        var level = arena.Level.AddComponent<Level>();
        var stage = arena.World.CreateObject("stage", arena.Level).AddComponent<MultiplierStage>();
        var steps = new List<MultiplierStep>();
        for (var k = 1; k <= 4; k++)
        {
            // k = 1 to 4 gives z = 10, 14, 18 and 22; with a depth of 4, each step begins where
            // the one before it ends.
            var volume = arena.Volume($"step x{k}", new Vector3(0, 0, 10 + (4 * (k - 1))), new Vector3(14, 3, 4), Arena.UnitTag);
            var step = volume.SceneObject.AddComponent<MultiplierStep>();
            step.stage = stage;
            step.multiplier = k;
            // A capacity of 0 means no limit: with 14 units the top step takes the 5 that are left
            // after 3 + 3 + 3.
            step.capacity = k < 4 ? 3 : 0;
            step.side = arena.PlayerSide;
            step.minionTrigger = volume;
            steps.Add(step);
        }

        return (stage, steps, level);
    }

    /// <summary>
    /// Rows of five, x from -2 to 2, each row one metre behind the last. Unit 7 stands at x = 7 % 5
    /// - 2 = 0 and z = -(7 / 5) = -1, by integer division.
    /// </summary>
    private static List<Minion> Crowd(Arena arena, int count) =>
        Enumerable.Range(0, count).Select(i => arena.Unit(arena.PlayerSide, new Vector3((i % 5) - 2, 0, -(i / 5)), name: $"unit{i}")).ToList();

    [Theory]
    [InlineData(0, 1f, new int[] { 0, 0, 0, 0 })]   // nobody comes: the base multiplier, once the stage has waited
    [InlineData(2, 1f, new int[] { 2, 0, 0, 0 })]
    [InlineData(4, 2f, new int[] { 3, 1, 0, 0 })]
    [InlineData(8, 3f, new int[] { 3, 3, 2, 0 })]
    [InlineData(14, 4f, new int[] { 3, 3, 3, 5 })]  // the top step holds all the rest
    public void The_stage_pays_the_highest_step_the_crowd_reaches_once_and_then_completes(int units, float paid, int[] standing)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var (stage, steps, level) = Stage(arena);
        var crowd = Crowd(arena, units);
        var (paidAs, reached) = (new List<float>(), new List<float>());
        // Reads the multiplier inside the event, so the level must already hold the final value
        // when onPaid fires.
        stage.onPaid.AddListener(() => paidAs.Add(level.finishMultiplier));
        foreach (var step in steps)
        {
            step.onReached.AddListener(() => reached.Add(step.multiplier));
        }
        host.StepFrames(1);
        // Taken while the crowd is still at z = 0 or behind, clear of the steps, to be compared
        // with the count after the climb.
        var apart = host.World.Physics.TriggerPairCount;

        // Opened before the launch, since a closed stage lets units run through without holding
        // them.
        stage.Open();
        Arena.Launch(crowd);
        host.StepFor(8f);

        // Standing, the units touch nothing, not even their step: only the steps' own volumes meet, as before the climb.
        Assert.Equal(apart, host.World.Physics.TriggerPairCount);

        // Paid once, the level's multiplier being the step reached by then.
        Assert.Equal([paid], paidAs);
        Assert.Equal(standing, steps.Select(s => s.Standing));
        // Each step reports once, from the lowest up: a pay of 3 goes with 1, 2, 3. Without units
        // the stage still pays 1, but no step reports.
        Assert.Equal(units == 0 ? [] : Enumerable.Range(1, (int)paid).Select(k => (float)k), reached);
        Assert.All(crowd, u => Assert.False(u.Enabled));
    }

    [Fact]
    public void A_closed_stage_holds_nobody_and_one_shut_after_opening_never_pays()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var (stage, steps, level) = Stage(arena);
        var crowd = Crowd(arena, 5);
        var paid = 0;
        stage.onPaid.AddListener(() => paid++);
        host.StepFrames(1);

        // Launched while the stage is closed: the units cross the steps, none is held and all stay
        // enabled.
        Arena.Launch(crowd);
        host.StepFor(3f);
        Assert.All(steps, s => Assert.Equal(0, s.Standing));
        Assert.All(crowd, u => Assert.True(u.Enabled));

        // No frame passes between the two calls. The eight seconds after them are as long as an
        // empty open stage gets in the test above to pay its base multiplier, so closing must call
        // that payment off.
        stage.Open();
        stage.Close();
        host.StepFor(8f);
        Assert.Equal(0, paid);
        Assert.Equal(new Level().finishMultiplier, level.finishMultiplier);
    }

    [Fact]
    public void Units_of_the_other_side_do_not_climb()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var (stage, steps, level) = Stage(arena);
        var bots = Enumerable.Range(0, 4).Select(i => arena.Unit(arena.BotSide, new Vector3(i - 2, 0, 40), name: $"bot{i}")).ToList();
        host.StepFrames(1);

        stage.Open();
        Arena.Launch(bots);
        host.StepFor(8f);

        // The steps belong to the player's side, so the bots count as nobody and the multiplier is
        // the 1 that an empty stage gives.
        Assert.All(steps, s => Assert.Equal(0, s.Standing));
        Assert.Equal(1f, level.finishMultiplier);
    }
}

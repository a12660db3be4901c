/*
 * Exercises the random helpers: an index drawn by int or float weights, a float drawn between the
 * two components of a vector, and an enum member drawn with some of the highest left out. Tests
 * that need a successful draw first create a headless host and dispose it on leaving; where a seed
 * is given, the draws are expected to follow from it. Outcomes that must be certain are repeated
 * in loops so that a rare wrong draw shows up, while the proportion test counts many draws against
 * a range.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class ExtRandomTests
{
    /// <summary>
    /// The members are declared out of value order, with a negative one first and High before Mid.
    /// Leaving out the last declared member would drop Mid, while leaving out the highest value
    /// drops High, so the two rules can be told apart.
    /// </summary>
    private enum Mixed
    {
        Low = -1,
        Zero = 0,
        High = 5,
        Mid = 2,
    }

    private enum Empty
    {
    }

    [Theory]
    [InlineData(new[] { 0, 5, 0 }, 1)]
    [InlineData(new[] { 0, 0 }, -1)]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 3 }, 0)]
    public void RollDice_with_one_possible_outcome_always_gives_it(int[] weights, int expected)
    {
        using var host = HeadlessHost.Create();
        for (var i = 0; i < 50; i++)
        {
            // The same weights go through the int version and, as a list, the float version. Zero
            // weights must not win, and -1 stands for nothing to draw.
            Assert.Equal(expected, weights.RollDice());
            Assert.Equal(expected, weights.Select(w => (float)w).ToList().RollDice());
        }
    }

    [Fact]
    public void RollDice_draws_in_proportion_to_the_weights()
    {
        using var host = HeadlessHost.Create();
        var counts = new int[3];
        for (var i = 0; i < 4000; i++)
        {
            // A result of -1 would fail here as an index out of range, so this also checks that a
            // draw is made each time.
            counts[new[] { 1, 0, 3 }.RollDice()]++;
        }

        Assert.Equal(0, counts[1]);
        // Weight 1 of a total of 4 gives about 1000 of the 4000 draws. The margin of 150 is more
        // than five standard deviations (about 27 each).
        Assert.InRange(counts[0], 850, 1150);
    }

    [Fact]
    public void RollDice_with_float_weights_drops_the_fraction_of_the_sum()
    {
        using var host = HeadlessHost.Create();
        // The sum 1.5 truncates to 1, so the only draw is 0 and the first weight always wins.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(0, new[] { 1f, 0.5f }.RollDice());
        }
    }

    [Theory]
    [InlineData(new[] { -5, 3 })]
    [InlineData(new[] { 5, -10 })]  // a positive weight first must not win an empty range
    public void RollDice_with_a_negative_total_gives_minus_one_instead_of_throwing(int[] weights)
    {
        using var host = HeadlessHost.Create();
        Assert.Equal(-1, weights.RollDice());
        Assert.Equal(-1, weights.Select(w => (float)w).ToList().RollDice());
    }

    [Fact]
    public void GetRandom_draws_from_the_engine_float_range_with_both_ends()
    {
        using var host = HeadlessHost.Create(new HostSettings { Seed = 7 });
        // A second source with the same seed runs in step with the world's. It matches only while
        // GetRandom makes exactly one Range draw per call.
        var expected = new RandomSource(7);
        for (var i = 0; i < 20; i++)
        {
            var value = new Vector2(2f, 3f).GetRandom();
            Assert.Equal(expected.Range(2f, 3f), value);
            Assert.InRange(value, 2f, 3f);
        }

        Assert.Equal(4f, new Vector2(4f, 4f).GetRandom());
    }

    [Fact]
    public void GetRandomEnum_orders_members_by_value_and_leaves_out_the_highest()
    {
        using var host = HeadlessHost.Create();
        var all = new HashSet<Mixed>();
        var withoutHighest = new HashSet<Mixed>();
        for (var i = 0; i < 300; i++)
        {
            all.Add(Ext.GetRandomEnum<Mixed>());
            withoutHighest.Add(Ext.GetRandomEnum<Mixed>(1));
            // Excluding 3 of the 4 members leaves just -1.
            Assert.Equal(Mixed.Low, Ext.GetRandomEnum<Mixed>(3)); // only the lowest is left
        }

        Assert.Equal(4, all.Count);
        Assert.Equal(new[] { Mixed.Low, Mixed.Zero, Mixed.Mid }, withoutHighest.Order());
    }

    [Fact]
    public void GetRandomEnum_repeats_with_the_world_seed()
    {
        Mixed[] Run()
        {
            // A new host per run starts the draws again from seed 31.
            using var host = HeadlessHost.Create(new HostSettings { Seed = 31 });
            return Enumerable.Range(0, 20).Select(_ => Ext.GetRandomEnum<Mixed>()).ToArray();
        }

        var first = Run();
        Assert.Equal(first, Run());
        Assert.True(first.Distinct().Count() > 1); // a new generator per call, yet not one value repeated
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void GetRandomEnum_rejects_an_exclusion_that_leaves_nothing_or_is_negative(int excludeNum)
    {
        // Mixed has 4 members, so excluding 4 leaves none. Empty fails even without an exclusion.
        Assert.Throws<ArgumentOutOfRangeException>(() => Ext.GetRandomEnum<Mixed>(excludeNum));
        Assert.Throws<ArgumentOutOfRangeException>(() => Ext.GetRandomEnum<Empty>());
    }
}

/*
 * Checks that two static counters begin again at zero whenever a HeadlessHost is created, and that
 * they carry on from a value assigned to them.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Core;

public sealed class IndexerTests
{
    [Fact]
    public void Indexer_counts_from_one_and_IndexGiver_from_zero_in_each_world()
    {
        // The second pass would fail its (0, 0) check if the counts of 2 left by the first pass
        // survived into the next host.
        for (var run = 0; run < 2; run++)
        {
            using var host = HeadlessHost.Create();
            Assert.Equal((0, 0), (Indexer.index, IndexGiver.index));
            Assert.Equal(1, Indexer.GetIndex());
            Assert.Equal(2, Indexer.GetIndex());
            Assert.Equal(0, IndexGiver.GetIndex());
            Assert.Equal(1, IndexGiver.GetIndex());
            Assert.Equal((2, 2), (Indexer.index, IndexGiver.index));
        }
    }

    [Fact]
    public void A_counter_set_in_a_new_world_goes_on_from_the_value_set()
    {
        using (HeadlessHost.Create())
        {
            Indexer.GetIndex();
            IndexGiver.GetIndex();
        }

        using var host = HeadlessHost.Create();
        // From 10, Indexer gives 11 because it raises before returning, while IndexGiver returns
        // 10 and raises afterwards.
        Indexer.index = 10;
        IndexGiver.index = 10;

        Assert.Equal(11, Indexer.GetIndex());
        Assert.Equal(10, IndexGiver.GetIndex());
    }
}

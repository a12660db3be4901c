using Vantrel.Engine.Hosting;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Core;

public sealed class IndexerTests
{
    [Fact]
    public void Indexer_counts_from_one_and_IndexGiver_from_zero_in_each_world()
    {
        for (var run = 0; run < 2; run++)
        {
            using var host = HeadlessHost.Create();
            Assert.Equal(1, Indexer.GetIndex());
            Assert.Equal(2, Indexer.GetIndex());
            Assert.Equal(0, IndexGiver.GetIndex());
            Assert.Equal(1, IndexGiver.GetIndex());
        }
    }
}

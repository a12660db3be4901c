/*
 * Follows popup numbers from their first loss until they vanish. Losses in quick succession add up
 * in one label, while gains and plain texts get labels of their own, and each label fades and is
 * then removed from the world.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class NumberPopupsTests
{
    [Fact]
    public void Losses_close_together_count_in_one_number_that_rises_fades_and_goes()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var root = host.World.CreateObject("Level");
        var pops = host.World.CreateObject("Wall", root).AddComponent<NumberPopups>();
        host.StepFrames(1);

        for (var i = 0; i < 3; i++)
        {
            // Three losses of 1, 0.1 s apart, fall into the same number and give "-3".
            pops.Add(-1);
            host.StepFor(0.1f);
        }

        Assert.Equal((1, "-3"), (pops.Live, pops.Newest));
        pops.Add(4);   // a gain is a number of its own
        Assert.Equal((2, "+4"), (pops.Live, pops.Newest));
        pops.Show("x2");
        Assert.Equal("x2", pops.Newest);

        host.StepFor(0.5f);
        var label = host.World.FindAll<Engine.UI.TextLabel3D>().First(l => l.Text == "-3");
        Assert.True(label.color.a < 1f);
        // The label hangs under the level, not under the wall that lost the points.
        Assert.Equal(root.Transform, label.Transform.Parent);
        host.StepFor(1f);
        Assert.Equal(0, pops.Live);
        Assert.Empty(host.World.FindAll<Engine.UI.TextLabel3D>());

        host.StepFor(1f);
        pops.Add(-1);  // long after: a new number
        Assert.Equal("-1", pops.Newest);
    }
}

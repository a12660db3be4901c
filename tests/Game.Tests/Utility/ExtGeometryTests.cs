/*
 * Checks the distance, curve and percentage helpers against small cases worked out by hand. The
 * distance test needs a host because it places objects in a world, while the others are pure
 * arithmetic.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class ExtGeometryTests
{
    [Fact]
    public void Distances_use_world_positions_in_every_overload()
    {
        using var host = HeadlessHost.Create();
        var parent = host.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = host.World.CreateObject("a", parent);
        a.Transform.LocalPosition = new Vector3(0, 3, 0); // world (10, 3, 0)
        var b = host.World.CreateObject("b");
        b.Transform.Position = new Vector3(10, 3, 4);
        var point = new Vector3(10, 3, 4);

        Assert.Equal(5f, new Vector3(0, 0, 0).GetDistanceTo(new Vector3(3, 4, 0)));
        // Only the z values differ in world space, giving 4. Using a's local position (0, 3, 0)
        // instead would give about 10.8, so a mix-up of spaces shows.
        Assert.Equal(4f, a.Transform.GetDistanceTo(b.Transform));
        Assert.Equal(4f, a.Transform.GetDistanceTo(point));
        Assert.Equal(4f, point.GetDistanceTo(a.Transform));
        Assert.Equal(4f, a.GetDistanceTo(b));
        Assert.Equal(4f, a.GetDistanceTo(b.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]      // start
    [InlineData(1f, 4f, 0f)]      // end
    [InlineData(1.5f, 4f, 0f)]    // past the end clamps to end
    [InlineData(-1f, 0f, 0f)]     // before the start clamps to start
    [InlineData(0.5f, 2f, 1f)]    // lerp(lerp(s,m,.5), lerp(m,e,.5), .5)
    public void GetBezierPoint_follows_the_quadratic_curve_with_t_clamped(float t, float x, float y)
    {
        var point = Ext.GetBezierPoint(new Vector3(0, 0, 0), new Vector3(2, 2, 0), new Vector3(4, 0, 0), t);
        // Compared exactly, which works because these inputs and the halves between them are exact
        // in float. At 0.5 the two inner points are (1, 1) and (3, 1), and their midpoint is (2,
        // 1).
        Assert.Equal(new Vector3(x, y, 0), point);
    }

    [Theory]
    [InlineData(200f, 10f, 20f)]
    [InlineData(50f, 50f, 25f)]
    public void GetPercent_is_a_share_of_the_value(float value, float percent, float expected) =>
        Assert.Equal(expected, value.GetPercent(percent), 4);

    [Fact]
    public void GetPercent_of_integers_is_computed_in_float()
    {
        Assert.Equal(0.25f, 5.GetPercent(5), 4); // 0 in integer arithmetic
        // The expected 200 is 50 / 25 * 100, so the argument divides here, whereas GetPercent
        // multiplies by it.
        Assert.Equal(200f, 50f.GetPercent2(25f), 4);
    }
}

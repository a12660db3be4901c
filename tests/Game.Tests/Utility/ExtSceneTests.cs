/*
 * Covers small helpers for counting loops, tag comparison and listing children. The loop tests
 * need no world, while the tag and child tests build objects in a headless host. The extension and
 * the Do version of the loop are run side by side so that they can't drift apart.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class ExtSceneTests
{
    [Theory]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(0, new int[0])]
    [InlineData(-2, new int[0])]
    public void TimesDo_and_Do_For_count_from_zero(int times, int[] expected)
    {
        var viaExt = new List<int>();
        var viaDo = new List<int>();

        times.TimesDo(viaExt.Add);
        Do.For(times, viaDo.Add);

        Assert.Equal(expected, viaExt);
        Assert.Equal(expected, viaDo);
    }

    [Fact]
    public void TimesDo_skips_a_missing_action()
    {
        // Passing means that neither call throws, although the count is positive.
        3.TimesDo(null);
        Do.For(3, null);
    }

    [Theory]
    [InlineData("Player", new[] { "Enemy", "Player" }, true)]
    [InlineData("Player", new[] { "Enemy" }, false)]
    [InlineData("Player", new string[0], false)]
    [InlineData("Untagged", new[] { "untagged" }, false)] // tags compare exactly
    public void CompareWithTags_matches_any_tag(string tag, string[] tags, bool expected)
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("o");
        obj.Tag = tag;

        Assert.Equal(expected, obj.CompareWithTags(tags));
        Assert.Equal(expected, obj.Transform.CompareWithTags(tags));
    }

    [Fact]
    public void GetAllChilds_lists_direct_children_in_hierarchy_order()
    {
        using var host = HeadlessHost.Create();
        var root = host.World.CreateObject("root");
        var b = host.World.CreateObject("b", root);
        var a = host.World.CreateObject("a", root);
        host.World.CreateObject("grandchild", a);
        // b was created first, so moving a to index 0 makes hierarchy order differ from creation
        // order.
        a.Transform.SiblingIndex = 0;

        var children = root.GetAllChilds();
        // Clearing the returned list must not touch the hierarchy; the second call still finds
        // both children, and not the grandchild.
        children.Clear();

        Assert.Equal(new[] { a, b }, root.GetAllChilds());
    }
}

/*
 * Pins the exact behaviour of the list helpers on plain lists, reactive lists and arrays:
 * wrapping, lookup, random picks, replacement and the emptiness check. Missing or empty input is
 * mostly answered with a warning and a neutral return value, so those tests create a headless host
 * and read its log. Seeded tests rebuild the expected generator beside the host's and compare the
 * draws one by one.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class ExtListTests
{
    /// <summary>
    /// The warnings are compared as whole strings, so rewording one in the helpers means changing
    /// it here too.
    /// </summary>
    private const string NextIndexWarning = "Can't get next index: list is null or count is 0";
    private const string PreviousIndexWarning = "Can't get previous index: list is null or count is 0";
    private const string ItemMissingWarning = "Can't get next item: current item is null";
    private const string ItemListWarning = "Can't get next item: list is null or count is 0";
    /// <summary>
    /// Worded and capitalised differently from the other warnings. It is shared by the item and
    /// index pickers.
    /// </summary>
    private const string RandomWarning = "can't get random item: list is null or count == 0";

    [Theory]
    [InlineData(3, 2, 0)]    // last wraps to the first
    [InlineData(1, 0, 0)]    // a single element is its own next
    [InlineData(3, 0, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(3, 7, 0)]    // past the end wraps
    [InlineData(3, -5, -4)]  // a negative index is not checked
    public void GetNextIndex_wraps_on_both_list_kinds(int count, int current, int expected)
    {
        Assert.Equal(expected, Plain(count).GetNextIndex(current));
        Assert.Equal(expected, Reactive(count).GetNextIndex(current));
    }

    [Theory]
    [InlineData(3, 0, 2)]     // first wraps to the last
    [InlineData(3, 2, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(3, -4, 2)]
    [InlineData(10, 100, 99)] // past the end is not checked
    public void GetPreviousIndex_wraps_on_both_list_kinds(int count, int current, int expected)
    {
        Assert.Equal(expected, Plain(count).GetPreviousIndex(current));
        Assert.Equal(expected, Reactive(count).GetPreviousIndex(current));
    }

    [Theory]
    [InlineData(false, NextIndexWarning)]
    [InlineData(true, PreviousIndexWarning)]
    public void Index_helpers_warn_and_return_minus_one_on_missing_or_empty_lists(bool previous, string warning)
    {
        using var host = HeadlessHost.Create();
        // Calling a helper on null is legal because extension methods are static calls, so the
        // helper itself decides what happens.
        List<int>? missing = null;
        ReactiveList<int>? missingReactive = null;
        var results = previous
            ? new[] { missing.GetPreviousIndex(0), new List<int>().GetPreviousIndex(0), missingReactive.GetPreviousIndex(0), new ReactiveList<int>().GetPreviousIndex(0) }
            : new[] { missing.GetNextIndex(0), new List<int>().GetNextIndex(0), missingReactive.GetNextIndex(0), new ReactiveList<int>().GetNextIndex(0) };

        Assert.All(results, r => Assert.Equal(-1, r));
        // Four calls were made, and each must log its own warning with exactly this text.
        Assert.Equal(4, host.World.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text == warning));
    }

    [Fact]
    public void Helpers_do_not_crash_without_a_world()
    {
        // The precondition of this test: if a world were still current here, the calls below would
        // not show what happens without one.
        Assert.Null(World.Current);
        // An empty list normally leads to a warning, so these calls take the warning path with no
        // world to log to.
        Assert.Equal(-1, new List<int>().GetNextIndex(0));
        Assert.Null(new List<string>().GetRandomItem());
        Assert.Null(Array.Empty<string>().GetRandomItem());
    }

    [Theory]
    [InlineData(new[] { "a", "b", "c" }, "a", "b", 1)]
    [InlineData(new[] { "a", "b", "c" }, "c", "a", 0)]
    [InlineData(new[] { "a", "b", "c" }, "z", "a", 0)] // not in the list: index -1 gives the first
    [InlineData(new[] { "a" }, "z", "a", 0)]           // a single element whatever the item
    [InlineData(new[] { "a" }, "a", "a", 0)]
    public void GetNextItem_returns_the_following_element(string[] items, string current, string expected, int expectedIndex)
    {
        var list = items.ToList();
        Assert.Equal(expected, list.GetNextItem(current));
        // Both overloads must agree, and the second also reports where the element was found.
        Assert.Equal(expected, list.GetNextItem(current, out var index));
        Assert.Equal(expectedIndex, index);
    }

    [Theory]
    [InlineData(true, false, ItemMissingWarning)]  // missing item and missing list: only the item is reported
    [InlineData(true, true, ItemMissingWarning)]
    [InlineData(false, false, ItemListWarning)]
    public void GetNextItem_checks_the_item_before_the_list(bool itemMissing, bool listPresent, string warning)
    {
        using var host = HeadlessHost.Create();
        // The cases cover a missing item with and without a list, and a missing list with a valid
        // item. With both missing, only the item's warning may appear.
        var list = listPresent ? new List<string> { "a" } : null;
        var current = itemMissing ? null : "a";

        var item = list.GetNextItem(current, out var index);

        Assert.Null(item);
        Assert.Equal(-1, index);
        // Single also proves that no second warning follows the first.
        Assert.Equal(warning, Assert.Single(host.World.Log.Lines).Text);
        Assert.Equal(LogLevel.Warning, host.World.Log.Lines[0].Level);
    }

    [Fact]
    public void GetNextItem_treats_a_destroyed_object_as_missing()
    {
        using var host = HeadlessHost.Create();
        var a = host.World.CreateObject("a");
        var b = host.World.CreateObject("b");
        var list = new List<SceneObject> { a, b };
        host.World.Destroy(a);
        // Gives the host a frame to carry out the destruction before the object is used as the
        // current item.
        host.StepFrames(1);

        // The reference is still not null in C# and is still in the list, where b follows it.
        // Getting null therefore shows that the helper recognises destroyed objects and does not
        // merely compare references.
        Assert.Null(list.GetNextItem(a));
        Assert.True(host.World.Log.Contains(LogLevel.Warning, ItemMissingWarning));
    }

    [Fact]
    public void GetNextItem_warns_on_an_empty_list()
    {
        using var host = HeadlessHost.Create();
        Assert.Null(new List<string>().GetNextItem("a"));
        Assert.True(host.World.Log.Contains(LogLevel.Warning, ItemListWarning));
    }

    [Fact]
    public void Random_helpers_warn_and_return_neutral_values_on_missing_or_empty_lists()
    {
        using var host = HeadlessHost.Create();
        List<string>? missing = null;
        var empty = new ReactiveList<string>();

        Assert.Null(missing.GetRandomItem());
        Assert.Null(empty.GetRandomItem());
        // The overload that reports an index is checked apart from the plain one, since its out
        // value needs a defined result even when nothing is picked.
        Assert.Null(missing.GetRandomItem(out var index));
        Assert.Equal(0, index); // 0, not -1
        Assert.Null(empty.GetRandomItem(out var reactiveIndex));
        Assert.Equal(0, reactiveIndex);
        Assert.Null(Array.Empty<string>().GetRandomItem());
        Assert.Null(((string[]?)null).GetRandomItem());
        // The index picker signals failure with -1, unlike the out index above, so callers cannot
        // test both in the same way.
        Assert.Equal(-1, missing.GetRandomIndex());
        Assert.Equal(-1, empty.GetRandomIndex());

        // One warning for each of the eight calls above: four on lists with GetRandomItem, two on
        // arrays and two for the index.
        Assert.Equal(8, host.World.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text == RandomWarning));
    }

    [Fact]
    public void Random_picks_from_a_list_draw_from_the_shared_source()
    {
        using var host = HeadlessHost.Create(new HostSettings { Seed = 4242 });
        // Each element equals its own index, so the item returned is the number drawn.
        var items = Enumerable.Range(0, 50).ToList();
        var expected = new Random(4243); // the first generator of a run takes the world's seed + 1

        for (var i = 0; i < 20; i++)
        {
            // Comparing 20 draws in step means that each pick must use up exactly one Next(0, 50).
            // An extra draw inside the helper would shift the later values.
            Assert.Equal(expected.Next(0, items.Count), items.GetRandomItem());
        }
    }

    [Fact]
    public void Random_pick_from_an_array_draws_from_the_engine_range()
    {
        using var host = HeadlessHost.Create(new HostSettings { Seed = 99 });
        var items = Enumerable.Range(0, 50).ToArray();
        // Arrays draw from a different generator than lists: this one takes the seed itself, not
        // the seed + 1, and is read through Range.
        var expected = new RandomSource(99);

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(expected.Range(0, items.Length), items.GetRandomItem());
        }
    }

    [Fact]
    public void Random_picks_reach_every_index_and_report_the_chosen_one()
    {
        using var host = HeadlessHost.Create();
        var list = new ReactiveList<string>(new[] { "a", "b", "c" });
        var seen = new HashSet<int>();
        // With three elements, 200 even draws miss some index with a chance of about 2 in 10^35,
        // so the check does not fail by bad luck.
        for (var i = 0; i < 200; i++)
        {
            var item = list.GetRandomItem(out var index);
            Assert.Equal(list[index], item);
            // Coverage is measured on GetRandomIndex, while the lines above check that
            // GetRandomItem reports the index that it really used.
            seen.Add(list.GetRandomIndex());
        }

        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    [Theory]
    [InlineData(new[] { 1, 2, 1, 2 }, 2, 9, 1, new[] { 1, 9, 1, 2 })] // only the first occurrence
    [InlineData(new[] { 1, 2 }, 3, 9, -1, new[] { 1, 2 })]            // not found: unchanged
    [InlineData(new int[0], 3, 9, -1, new int[0])]
    public void Replace_swaps_the_first_equal_element(int[] start, int oldValue, int newValue, int expectedIndex, int[] expected)
    {
        // Both lists are copies of the same start values and are changed in place, so the contents
        // are compared as well as the returned index.
        var plain = start.ToList();
        var reactive = new ReactiveList<int>(start);

        Assert.Equal(expectedIndex, plain.Replace(oldValue, newValue));
        Assert.Equal(expectedIndex, reactive.Replace(oldValue, newValue));
        Assert.Equal(expected, plain);
        Assert.Equal(expected, reactive);
    }

    [Fact]
    public void Replace_rejects_a_missing_list_naming_source()
    {
        List<int>? missing = null;
        // Unlike the index and item helpers, Replace throws on a missing list and does not warn,
        // so no host is needed.
        var error = Assert.Throws<ArgumentNullException>(() => missing!.Replace(1, 2));
        Assert.Equal("source", error.ParamName);
    }

    [Fact]
    public void IsNullOrEmpty_is_true_for_missing_and_empty_lists()
    {
        List<int>? missing = null;
        Assert.True(missing.IsNullOrEmpty());
        Assert.True(new ReactiveList<int>().IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        // A list holding only the default value 0 still counts as filled, because the number of
        // elements decides and not their values.
        Assert.False(new List<int> { 0 }.IsNullOrEmpty());
    }

    /// <summary>
    /// Values start at 10, so Plain(3) holds 10, 11, 12. No element equals an index, and a helper
    /// that returned the element by mistake would fail.
    /// </summary>
    private static List<int> Plain(int count) => Enumerable.Range(10, count).ToList();

    private static ReactiveList<int> Reactive(int count) => new(Enumerable.Range(10, count));
}

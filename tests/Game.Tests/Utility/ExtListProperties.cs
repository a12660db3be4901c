/*
 * States rules for the list helpers that must hold for generated lists, not just for chosen
 * examples. Each test draws samples and returns false from its lambda when a rule is broken. The
 * tests that roll or pick at random keep a headless host alive while they sample.
 */
using CsCheck;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Reactive;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class ExtListProperties
{
    // A list size and a valid index into it.
    private static readonly Gen<(int Count, int Index)> ValidIndex =
        Gen.Int[1, 40].SelectMany(count => Gen.Int[0, count - 1].Select(index => (count, index)));

    [Fact]
    public void Next_and_previous_stay_in_range_and_undo_each_other()
    {
        ValidIndex.Sample(t =>
        {
            var list = new int[t.Count];
            var next = list.GetNextIndex(t.Index);
            var previous = list.GetPreviousIndex(t.Index);
            // Wrapping makes the two steps inverse: with 3 elements, next of 2 is 0 and previous
            // of 0 is 2. The reactive list must agree with the array.
            return next >= 0 && next < t.Count
                && previous >= 0 && previous < t.Count
                && list.GetPreviousIndex(next) == t.Index
                && list.GetNextIndex(previous) == t.Index
                && new ReactiveList<int>(list).GetNextIndex(t.Index) == next;
        });
    }

    [Fact]
    public void Next_item_of_a_member_is_the_element_at_the_next_index()
    {
        ValidIndex.Sample(t =>
        {
            // The elements are all different, so looking one up gives back its own index. With
            // duplicates an earlier match could be found.
            var list = Enumerable.Range(0, t.Count).Select(i => "item" + i).ToList();
            var item = list.GetNextItem(list[t.Index], out var index);
            return index == list.GetNextIndex(t.Index) && item == list[index];
        });
    }

    [Fact]
    public void Random_index_and_item_stay_in_the_list()
    {
        using var host = HeadlessHost.Create();
        Gen.Int.List[1, 30].Sample(list =>
        {
            var index = list.GetRandomIndex();
            var item = list.GetRandomItem(out var itemIndex);
            return index >= 0 && index < list.Count && itemIndex >= 0 && itemIndex < list.Count && item == list[itemIndex];
        });
        // The lists have at least one element, so no helper has cause to warn.
        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void Replace_changes_only_the_first_equal_element()
    {
        Gen.Select(Gen.Int[0, 5].List[0, 20], Gen.Int[0, 5]).Sample((start, oldValue) =>
        {
            var list = start.ToList();
            // The value 99 lies outside the generated 0 to 5, so a replaced element stands out.
            // For [2, 5, 2] and old value 2 the index is 0 and the result [99, 5, 2].
            var index = list.Replace(oldValue, 99);
            var expected = start.ToList();
            if (index >= 0)
            {
                expected[index] = 99;
            }

            return index == start.IndexOf(oldValue) && list.SequenceEqual(expected);
        });
    }

    [Fact]
    public void RollDice_never_picks_a_zero_weight_and_gives_minus_one_only_without_positive_weights()
    {
        using var host = HeadlessHost.Create();
        Gen.Int[0, 6].List[0, 12].Sample(weights =>
        {
            var index = weights.RollDice();
            // Weights are never negative here, so a sum of 0 means an empty list or only zeros.
            // For [0, 3, 0] the only valid answer is 1.
            return weights.Sum() == 0 ? index == -1 : index >= 0 && index < weights.Count && weights[index] > 0;
        });
    }

    [Fact]
    public void RollDice_with_float_weights_never_picks_a_zero_weight()
    {
        using var host = HeadlessHost.Create();
        // Mixes exact zeros with weights of at least 0.1, so zero entries turn up often next to
        // positive ones.
        Gen.OneOf(Gen.Const(0f), Gen.Float[0.1f, 5f]).List[0, 12].Sample(weights =>
        {
            var index = weights.RollDice();
            // Accepts -1 for any weights. The rule checked is that an index which is returned
            // points at a positive weight.
            return index == -1 || (index < weights.Count && weights[index] > 0f);
        });
    }
}

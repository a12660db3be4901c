using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// Forgiving helpers for level components wired by a designer: bad input logs a warning and gives a
/// neutral result (-1, no item) instead of throwing. Main thread only, except where they draw from
/// <see cref="StaticRandom"/>.
/// </summary>
public static partial class Ext
{
    private const string NextIndexWarning = "Can't get next index: list is null or count is 0";
    private const string PreviousIndexWarning = "Can't get previous index: list is null or count is 0";
    private const string NextItemMissingWarning = "Can't get next item: current item is null";
    private const string NextItemListWarning = "Can't get next item: list is null or count is 0";
    private const string RandomItemWarning = "can't get random item: list is null or count == 0";

    /// <summary>The index after curIndex, wrapping to 0; -1 with a warning for a missing or empty list. A negative curIndex is not checked.</summary>
    public static int GetNextIndex<T>(this IList<T>? list, int curIndex) => NextIndex(list?.Count ?? 0, curIndex);

    public static int GetNextIndex<T>(this ReactiveList<T>? list, int curIndex) => NextIndex(list?.Count ?? 0, curIndex);

    /// <summary>The index before curIndex, wrapping to the last; -1 with a warning for a missing or empty list. A curIndex past the end is not checked.</summary>
    public static int GetPreviousIndex<T>(this IList<T>? list, int curIndex) => PreviousIndex(list?.Count ?? 0, curIndex);

    public static int GetPreviousIndex<T>(this ReactiveList<T>? list, int curIndex) => PreviousIndex(list?.Count ?? 0, curIndex);

    /// <summary>The element after curItem, wrapping; an item not in the list gives the first element.</summary>
    public static T? GetNextItem<T>(this IList<T>? list, T? curItem) => list.GetNextItem(curItem, out _);

    /// <summary>As <see cref="GetNextItem{T}(IList{T}?, T)"/>; index receives the element's index, or -1 when there is none.</summary>
    public static T? GetNextItem<T>(this IList<T>? list, T? curItem, out int index)
    {
        index = -1;
        if (IsMissing(curItem))
        {
            HelperLog.Warning(NextItemMissingWarning);
            return default;
        }

        if (list == null || list.Count == 0)
        {
            HelperLog.Warning(NextItemListWarning);
            return default;
        }

        index = NextIndex(list.Count, list.IndexOf(curItem!));
        return list.Count == 1 ? list[0] : list[index];
    }

    /// <summary>An element at a uniformly random index from the shared random source; no item with a warning for a missing or empty list.</summary>
    public static T? GetRandomItem<T>(this IList<T>? list) => list.GetRandomItem(out _);

    public static T? GetRandomItem<T>(this ReactiveList<T>? list) => ((IList<T>?)list).GetRandomItem(out _);

    /// <summary>As <see cref="GetRandomItem{T}(IList{T}?)"/>; index receives the chosen index, or 0 when there is none.</summary>
    public static T? GetRandomItem<T>(this IList<T>? list, out int index)
    {
        index = 0;
        if (list == null || list.Count == 0)
        {
            HelperLog.Warning(RandomItemWarning);
            return default;
        }

        index = StaticRandom.Instance.Next(0, list.Count);
        return list[index];
    }

    public static T? GetRandomItem<T>(this ReactiveList<T>? list, out int index) => ((IList<T>?)list).GetRandomItem(out index);

    /// <summary>An element at a random index from the engine's random range (the world's seeded source).</summary>
    public static T? GetRandomItem<T>(this T[]? array)
    {
        if (array == null || array.Length == 0)
        {
            HelperLog.Warning(RandomItemWarning);
            return default;
        }

        return array[EngineRandom.Range(0, array.Length)];
    }

    /// <summary>A uniformly random index from the shared random source; -1 with a warning for a missing or empty list.</summary>
    public static int GetRandomIndex<T>(this IList<T>? list) => RandomIndex(list?.Count ?? 0);

    public static int GetRandomIndex<T>(this ReactiveList<T>? list) => RandomIndex(list?.Count ?? 0);

    public static bool IsNullOrEmpty<T>(this ICollection<T>? list) => list == null || list.Count == 0;

    /// <summary>Replaces the first element equal to oldValue and returns its index; -1 and no change when there is none.</summary>
    public static int Replace<T>(this IList<T> source, T oldValue, T newValue)
    {
        ArgumentNullException.ThrowIfNull(source);
        var index = source.IndexOf(oldValue);
        if (index >= 0)
        {
            source[index] = newValue;
        }

        return index;
    }

    private static int NextIndex(int count, int curIndex)
    {
        if (count == 0)
        {
            HelperLog.Warning(NextIndexWarning);
            return -1;
        }

        return count == 1 || curIndex + 1 > count - 1 ? 0 : curIndex + 1;
    }

    private static int PreviousIndex(int count, int curIndex)
    {
        if (count == 0)
        {
            HelperLog.Warning(PreviousIndexWarning);
            return -1;
        }

        return curIndex - 1 < 0 ? count - 1 : curIndex - 1;
    }

    private static int RandomIndex(int count)
    {
        if (count == 0)
        {
            HelperLog.Warning(RandomItemWarning);
            return -1;
        }

        return StaticRandom.Instance.Next(0, count);
    }

    // A destroyed object is as missing as a null reference.
    private static bool IsMissing<T>(T? item) => item is null || (item is ILifetime lifetime && lifetime.IsDestroyed);
}

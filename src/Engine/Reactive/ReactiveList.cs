/*
 * Wraps a plain list and pushes its changes through four R3 subjects. Mutations edit the list
 * first and then publish synchronously, so a subscriber that reads the list sees the new contents.
 * Add and Remove go through Insert and RemoveAt, which publish the item change and then the count.
 * Clear publishes a reset instead of one removal per item, so code mirroring the list must observe
 * that stream too.
 */
using System.Collections;
using R3;

namespace Vantrel.Engine.Reactive;

/// <summary>An item added to or removed from a <see cref="ReactiveList{T}"/>, with its index at the time.</summary>
public readonly record struct ListChange<T>(int Index, T Value);

/// <summary>An ordered list that publishes additions, removals and count changes after it has changed.</summary>
public sealed class ReactiveList<T> : IList<T>, IReadOnlyList<T>, IDisposable
{
    private readonly List<T> items;
    private readonly Subject<ListChange<T>> added = new();
    private readonly Subject<ListChange<T>> removed = new();
    private readonly Subject<int> countChanged = new();
    private readonly Subject<Unit> reset = new();

    public ReactiveList() => items = new List<T>();

    public ReactiveList(IEnumerable<T> initial) => items = new List<T>(initial);

    public int Count => items.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => items[index];
        set
        {
            // Reading the old value first keeps it for the removal event, and a bad index throws
            // before anything is changed or published. Replacement appears as a removal and an
            // addition at the same index, with no count event.
            var old = items[index];
            items[index] = value;
            removed.OnNext(new ListChange<T>(index, old));
            added.OnNext(new ListChange<T>(index, value));
        }
    }

    public Observable<ListChange<T>> ObserveAdd() => added;

    public Observable<ListChange<T>> ObserveRemove() => removed;

    public Observable<int> ObserveCountChanged() => countChanged;

    public Observable<Unit> ObserveReset() => reset;

    public void Add(T item) => Insert(items.Count, item);

    public void Insert(int index, T item)
    {
        items.Insert(index, item);
        added.OnNext(new ListChange<T>(index, item));
        countChanged.OnNext(items.Count);
    }

    public bool Remove(T item)
    {
        // Only the first equal item goes: removing a from [a, b, a] publishes index 0.
        var index = items.IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = items[index];
        items.RemoveAt(index);
        removed.OnNext(new ListChange<T>(index, item));
        countChanged.OnNext(items.Count);
    }

    public void Clear()
    {
        // Clearing an empty list stays silent, so subscribers see no reset without a change.
        if (items.Count == 0)
        {
            return;
        }

        items.Clear();
        reset.OnNext(Unit.Default);
        countChanged.OnNext(0);
    }

    public bool Contains(T item) => items.Contains(item);

    public int IndexOf(T item) => items.IndexOf(item);

    public void CopyTo(T[] array, int arrayIndex) => items.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    /// <summary>
    /// Ends the streams only; the items stay in the list and are not disposed themselves.
    /// </summary>
    public void Dispose()
    {
        added.Dispose();
        removed.Dispose();
        countChanged.Dispose();
        reset.Dispose();
    }
}

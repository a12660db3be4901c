using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantrel.Engine.Physics;

/// <summary>
/// Trigger overlaps, kept outside the Jitter2 world: every registered collider has a proxy; each step
/// refreshes the proxies whose objects reported a pose change or that changed themselves (all of them when the
/// list or the tree of objects changed, or when most moved), finds the overlapping boxes of pairs in which at least one side is a
/// trigger, tests them exactly and diffs the set against the last step. The diff comes out sorted by pair
/// key, so delivery order is the same in every run.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly TriggerGrid grid = new();

    // Kept in id order, so that a pair's lower index is its lower id; new proxies wait in their own list
    // and removed ones stay (not live) until the next step merges and compacts the two.
    private List<TriggerProxy> proxies = new();
    private List<TriggerProxy> merged = new();
    private readonly List<TriggerProxy> added = new();
    private bool removed;
    private int liveCount;
    private TriggerGrid.Item[] items = new TriggerGrid.Item[256];
    private TriggerGrid.Candidate[] candidates = new TriggerGrid.Candidate[1024];
    private TriggerGrid.Candidate[] confirmed = new TriggerGrid.Candidate[1024];
    private int[] runStarts = new int[257];
    private ContactPair[] current = new ContactPair[256];
    private ContactPair[] previous = new ContactPair[256];
    private int currentCount;
    private int previousCount;

    // Each proxy's id and stillness by its place in the list, read in order while the proxies are refreshed, so pairs
    // are keyed and carried over without reading their proxies again. While the list keeps its order (no proxy came or
    // went since the last step) a remembered pair's places are still its proxies' places and both are live.
    private int[] ids = new int[256];
    private bool[] stillAt = new bool[256];
    private bool compacted;

    /// <summary>Pairs that stopped overlapping in the last step, by key.</summary>
    public List<ContactPair> Exits { get; } = new();

    /// <summary>Pairs that began overlapping in the last step, by key.</summary>
    public List<ContactPair> Enters { get; } = new();

    public int ProxyCount => liveCount;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int PairCount => previousCount;

    /// <summary>The grid's cell size: tuned to the colliders every <see cref="RetuneSteps"/> steps until it is set.</summary>
    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            grid.CellSize = value;
            tuned = false;
        }
    }

    public const int RetuneSteps = 30;

    // Quarter-octave bins of colliders' footprints, from the float's exponent and two top mantissa bits.
    private static readonly int SmallestBin = BitConverter.SingleToInt32Bits(1f / 64f) >> 21;
    private static readonly int LargestBin = BitConverter.SingleToInt32Bits(256f) >> 21;
    private readonly int[] sizeBins = new int[LargestBin - SmallestBin + 1];
    private bool tuned = true;
    private int retuneIn;

    // Transforms that reported a pose change and proxies that changed shape or body since the last step; a proxy
    // named by neither is read from the arrays as it was, without touching it or its transform. A transform may be
    // listed more than once; past a quarter of the colliders, every proxy is read (in order, which is cheaper than
    // finding each) and no more are listed.
    private readonly List<Scene.Transform> moved = new();
    private readonly List<TriggerProxy> changed = new();
    private readonly Dictionary<Scene.Transform, TriggerProxy> proxiesOf = new(ReferenceEqualityComparer.Instance);
    private bool[] refreshAt = new bool[256];
    private long lastHierarchy = -1;
    private bool manyChanged;

    public void Add(TriggerProxy proxy)
    {
        added.Add(proxy);
        liveCount++;
        var t = proxy.Transform;
        proxy.NextOnObject = proxiesOf.GetValueOrDefault(t);
        proxiesOf[t] = proxy;
        t.PoseWatch = this;
    }

    /// <summary>A watched transform's pose changed (or that of an object above it).</summary>
    public void Moved(Scene.Transform t)
    {
        if (moved.Count < liveCount / 4)
        {
            moved.Add(t);
        }
        else
        {
            manyChanged = true;
        }
    }

    /// <summary>A proxy's shape, trigger flag or body changed: it is read again at the next step.</summary>
    public void Changed(TriggerProxy proxy)
    {
        // Bounded like the moved list, so that changes made while no step runs (a paused game) cannot pile up.
        if (changed.Count < liveCount / 4)
        {
            changed.Add(proxy);
        }
        else
        {
            manyChanged = true;
        }
    }

    /// <summary>Takes the proxy out at once; its remembered pairs go stale and end without exits.</summary>
    public void Remove(TriggerProxy proxy)
    {
        if (!proxy.Live)
        {
            return;
        }

        proxy.Live = false;
        liveCount--;
        removed = true;
        Unchain(proxy);
    }

    // Takes a removed proxy out of its object's chain, and the object out of the map with its last one.
    private void Unchain(TriggerProxy proxy)
    {
        var t = proxy.Transform;
        if (!proxiesOf.TryGetValue(t, out var first))
        {
            return;
        }

        if (ReferenceEquals(first, proxy))
        {
            if (proxy.NextOnObject == null)
            {
                proxiesOf.Remove(t);
                t.PoseWatch = null;
            }
            else
            {
                proxiesOf[t] = proxy.NextOnObject;
            }

            return;
        }

        for (var p = first; p != null; p = p.NextOnObject)
        {
            if (ReferenceEquals(p.NextOnObject, proxy))
            {
                p.NextOnObject = proxy.NextOnObject;
                return;
            }
        }
    }

    /// <param name="hierarchyChanges">The world's count of reparentings, which can make colliders one body or two.</param>
    public void Detect(long hierarchyChanges)
    {
        Compact();
        var count = proxies.Count;
        if (items.Length < count)
        {
            Array.Resize(ref items, Math.Max(count, items.Length * 2));
        }

        if (ids.Length < count)
        {
            ids = new int[items.Length];
            stillAt = new bool[items.Length];
            refreshAt = new bool[items.Length];
        }

        var all = CollectionsMarshal.AsSpan(proxies);
        if (Everything(hierarchyChanges, count))
        {
            for (var i = 0; i < count; i++)
            {
                Refresh(all[i], i);
            }
        }
        else
        {
            // The list kept its order since the last step, so every proxy is where it was then.
            for (var i = 0; i < count; i++)
            {
                if (refreshAt[i])
                {
                    refreshAt[i] = false;
                    Refresh(all[i], i);
                }
                else
                {
                    stillAt[i] = true;
                    items[i].Flags |= TriggerGrid.Item.Still;
                }
            }
        }

        moved.Clear();
        changed.Clear();
        manyChanged = false;
        lastHierarchy = hierarchyChanges;

        if (tuned && --retuneIn <= 0)
        {
            retuneIn = RetuneSteps;
            Retune(count);
        }

        var candidateCount = grid.FindPairs(items, all, ref candidates);
        var pairs = 0;
        if (confirmed.Length < candidates.Length)
        {
            confirmed = new TriggerGrid.Candidate[candidates.Length];
        }

        for (var i = 0; i < candidateCount; i++)
        {
            var c = candidates[i];
            if (c.Exact || ((c.ShapesMeet || ColliderGeometry.Overlap(all[c.A].Geometry, all[c.B].Geometry)) && !OneBody(all[c.A], all[c.B])))
            {
                confirmed[pairs++] = c;
            }
        }

        Order(all, pairs);
        Diff();
        (previous, current) = (current, previous);
        previousCount = currentCount;
    }

    // Whether to read every proxy again: when the list changed (places moved), when objects changed parents (which
    // colliders are one body may have changed) or when many reported a change anyway; otherwise marks those to read.
    private bool Everything(long hierarchyChanges, int count)
    {
        if (compacted || manyChanged || hierarchyChanges != lastHierarchy || moved.Count + changed.Count >= count / 4)
        {
            return true;
        }

        foreach (var t in moved)
        {
            for (var p = proxiesOf.GetValueOrDefault(t); p != null; p = p.NextOnObject)
            {
                refreshAt[p.Index] = true;
            }
        }

        foreach (var p in changed)
        {
            if (p.Live)
            {
                refreshAt[p.Index] = true;
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh(TriggerProxy p, int i)
    {
        p.Refresh();
        p.Index = i;
        ids[i] = p.Id;
        stillAt[i] = p.Still;
        Copy(p, i, ref items[i]);
    }

    // The cell that nine in ten colliders fit in: crowds of small colliders then share a cell with few others,
    // and only the larger pieces take the wider path. Pairs come out the same whatever the size.
    private void Retune(int count)
    {
        Array.Clear(sizeBins);
        var measured = 0;
        for (var i = 0; i < count; i++)
        {
            var footprint = 2f * float.Max(items[i].HalfX, items[i].HalfZ);
            if (!(footprint > 0f) || float.IsInfinity(footprint))
            {
                continue;
            }

            var bin = Math.Clamp(BitConverter.SingleToInt32Bits(footprint) >> 21, SmallestBin, LargestBin);
            sizeBins[bin - SmallestBin]++;
            measured++;
        }

        if (measured == 0)
        {
            return;
        }

        var wanted = (measured * 9 + 9) / 10;
        for (int b = 0, seen = 0; b < sizeBins.Length; b++)
        {
            seen += sizeBins[b];
            if (seen >= wanted)
            {
                // The bin's upper edge: every footprint in it is below it, so all of them count as small.
                grid.CellSize = BitConverter.Int32BitsToSingle((b + SmallestBin + 1) << 21);
                return;
            }
        }
    }

    // Merges the proxies registered since the last step into the id-ordered list and drops removed ones.
    private void Compact()
    {
        compacted = added.Count > 0 || removed;
        if (!compacted)
        {
            return;
        }

        added.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        merged.Clear();
        int i = 0, j = 0;
        while (i < proxies.Count || j < added.Count)
        {
            var p = j == added.Count || (i < proxies.Count && proxies[i].Id < added[j].Id) ? proxies[i++] : added[j++];
            if (p.Live)
            {
                merged.Add(p);
            }
        }

        (proxies, merged) = (merged, proxies);
        added.Clear();
        removed = false;
    }

    // Lays the new pairs out in key order (a counting sort by the lower index, then each short run by the
    // higher) and merges in the remembered pairs of two still proxies, which the grid did not enumerate.
    private void Order(Span<TriggerProxy> all, int pairs)
    {
        var count = all.Length;
        if (runStarts.Length < count + 1)
        {
            runStarts = new int[Math.Max(count + 1, runStarts.Length * 2)];
        }

        var starts = runStarts;
        Array.Clear(starts, 0, count + 1);
        for (var i = 0; i < pairs; i++)
        {
            starts[confirmed[i].A + 1]++;
        }

        for (var a = 0; a < count; a++)
        {
            starts[a + 1] += starts[a];
        }

        if (candidates.Length < pairs)
        {
            candidates = new TriggerGrid.Candidate[confirmed.Length];
        }

        var sorted = candidates;
        for (var i = 0; i < pairs; i++)
        {
            sorted[starts[confirmed[i].A]++] = confirmed[i];
        }

        // Runs now end where the next begins; each is a handful of pairs, sorted in place by insertion.
        var runStart = 0;
        for (var a = 0; a < count; a++)
        {
            var runEnd = starts[a];
            for (var i = runStart + 1; i < runEnd; i++)
            {
                var c = sorted[i];
                var k = i - 1;
                while (k >= runStart && sorted[k].B > c.B)
                {
                    sorted[k + 1] = sorted[k];
                    k--;
                }

                sorted[k + 1] = c;
            }

            runStart = runEnd;
        }

        var capacity = pairs + previousCount;
        if (current.Length < capacity)
        {
            current = new ContactPair[Math.Max(capacity, current.Length * 2)];
        }

        int n = 0, f = 0;
        for (var p = 0; p <= previousCount; p++)
        {
            var kept = p < previousCount && (compacted
                ? previous[p].A.Still && previous[p].B.Still && !previous[p].IsStale
                : stillAt[previous[p].IndexA] && stillAt[previous[p].IndexB]);
            if (p < previousCount && !kept)
            {
                continue;
            }

            var key = kept ? previous[p].Key : ulong.MaxValue;
            for (; f < pairs; f++)
            {
                var (a, b) = (sorted[f].A, sorted[f].B);
                var pairKey = ContactPair.KeyOf(ids[a], ids[b]);
                if (pairKey > key)
                {
                    break;
                }

                current[n++] = new ContactPair(all[a], all[b], a, b, pairKey);
            }

            if (kept)
            {
                ref var carried = ref current[n++];
                carried = previous[p];
                if (compacted)
                {
                    carried.IndexA = carried.A.Index;
                    carried.IndexB = carried.B.Index;
                }
            }
        }

        currentCount = n;
    }

    private static void Copy(TriggerProxy p, int index, ref TriggerGrid.Item item)
    {
        item.CenterX = p.Geometry.Center.X;
        item.CenterY = p.Geometry.Center.Y;
        item.CenterZ = p.Geometry.Center.Z;
        // A sphere's box is its radius itself, not one worked back from its bounds: the grid tests spheres from it.
        var half = p.Geometry.Kind == ShapeKind.Sphere ? new Vector3(p.Geometry.Radius) : p.Extent;
        item.HalfX = half.X;
        item.HalfY = half.Y;
        item.HalfZ = half.Z;
        item.Index = index;
        var flags = p.IsTrigger ? TriggerGrid.Item.Trigger : 0;
        if (p.Geometry.Kind == ShapeKind.Sphere)
        {
            flags |= TriggerGrid.Item.Sphere;
        }

        // The refresh just read whether the object is at the root: its owner need not be read again.
        if (p.Body == null && p.AtRoot)
        {
            flags |= TriggerGrid.Item.Simple;
        }

        if (p.Still)
        {
            flags |= TriggerGrid.Item.Still;
        }

        item.Flags = flags | (p.OwnerHash << TriggerGrid.Item.OwnerShift);
    }

    private void Diff()
    {
        Exits.Clear();
        Enters.Clear();
        int i = 0, j = 0;
        while (i < previousCount || j < currentCount)
        {
            if (j == currentCount || (i < previousCount && previous[i].Key < current[j].Key))
            {
                if (!compacted || !previous[i].IsStale)
                {
                    Exits.Add(previous[i]);
                }

                i++;
            }
            else if (i == previousCount || current[j].Key < previous[i].Key)
            {
                Enters.Add(current[j]);
                j++;
            }
            else
            {
                // Same colliders; a pair remembered from an earlier registration is a new contact.
                if (!current[j].SameProxies(previous[i]))
                {
                    Enters.Add(current[j]);
                }

                i++;
                j++;
            }
        }
    }

    // Colliders of one object, of one rigid body, or of an object and its descendants move as one
    // and never report each other.
    private static bool OneBody(TriggerProxy a, TriggerProxy b)
    {
        if (a.Body != null && ReferenceEquals(a.Body, b.Body))
        {
            return true;
        }

        var oa = a.Collider.SceneObject;
        var ob = b.Collider.SceneObject;
        for (var o = oa; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, ob))
            {
                return true;
            }
        }

        for (var o = ob.Parent; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, oa))
            {
                return true;
            }
        }

        return false;
    }
}

using System.Runtime.InteropServices;

namespace Vantrel.Engine.Physics;

/// <summary>
/// Trigger overlaps, kept outside the Jitter2 world: every registered collider has a proxy; each step
/// refreshes the proxies that moved, finds the overlapping boxes of pairs in which at least one side is a
/// trigger, tests them exactly and diffs the set against the last step. The diff comes out sorted by pair
/// key, so delivery order is the same in every run.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly TriggerGrid grid = new();
    private readonly List<TriggerProxy> proxies = new();
    private TriggerGrid.Item[] items = new TriggerGrid.Item[256];
    private TriggerGrid.Candidate[] candidates = new TriggerGrid.Candidate[1024];
    private ulong[] orderKeys = new ulong[256];
    private int[] orderSlots = new int[256];
    private ContactPair[] found = new ContactPair[256];
    private ContactPair[] current = new ContactPair[256];
    private ContactPair[] previous = new ContactPair[256];
    private int currentCount;
    private int previousCount;

    /// <summary>Pairs that stopped overlapping in the last step, by key.</summary>
    public List<ContactPair> Exits { get; } = new();

    /// <summary>Pairs that began overlapping in the last step, by key.</summary>
    public List<ContactPair> Enters { get; } = new();

    public int ProxyCount => proxies.Count;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int PairCount => previousCount;

    public float CellSize
    {
        get => grid.CellSize;
        set => grid.CellSize = value;
    }

    public void Add(TriggerProxy proxy)
    {
        proxy.ListIndex = proxies.Count;
        proxies.Add(proxy);
    }

    /// <summary>Takes the proxy out at once; its remembered pairs go stale and end without exits.</summary>
    public void Remove(TriggerProxy proxy)
    {
        if (!proxy.Live)
        {
            return;
        }

        proxy.Live = false;
        var last = proxies[^1];
        proxies[proxy.ListIndex] = last;
        last.ListIndex = proxy.ListIndex;
        proxies.RemoveAt(proxies.Count - 1);
    }

    public void Detect()
    {
        var count = proxies.Count;
        if (items.Length < count)
        {
            Array.Resize(ref items, Math.Max(count, items.Length * 2));
        }

        for (var i = 0; i < count; i++)
        {
            var p = proxies[i];
            p.Refresh();
            Copy(p, ref items[i]);
        }

        var candidateCount = grid.FindPairs(items, count, ref candidates);
        var all = CollectionsMarshal.AsSpan(proxies);
        var pairs = 0;
        for (var i = 0; i < candidateCount; i++)
        {
            var (ia, ib, exact) = candidates[i];
            var a = all[ia];
            var b = all[ib];
            if (!exact && (!ColliderGeometry.Overlap(a.Geometry, b.Geometry) || OneBody(a, b)))
            {
                continue;
            }

            if (pairs == found.Length)
            {
                Array.Resize(ref found, found.Length * 2);
                Array.Resize(ref orderKeys, found.Length);
                Array.Resize(ref orderSlots, found.Length);
            }

            var pair = items[ia].Id < items[ib].Id ? new ContactPair(a, b, items[ia].Id, items[ib].Id) : new ContactPair(b, a, items[ib].Id, items[ia].Id);
            found[pairs] = pair;
            orderKeys[pairs] = pair.Key;
            orderSlots[pairs] = pairs;
            pairs++;
        }


        // Sort plain keys (no references to move, no comparer to box), then lay the pairs out in that order.
        orderKeys.AsSpan(0, pairs).Sort(orderSlots.AsSpan(0, pairs));
        if (current.Length < pairs)
        {
            current = new ContactPair[found.Length];
        }

        for (var i = 0; i < pairs; i++)
        {
            current[i] = found[orderSlots[i]];
        }

        currentCount = pairs;
        Diff();
        (previous, current) = (current, previous);
        previousCount = currentCount;
    }

    private static void Copy(TriggerProxy p, ref TriggerGrid.Item item)
    {
        item.MinX = p.Min.X;
        item.MinY = p.Min.Y;
        item.MinZ = p.Min.Z;
        item.MaxX = p.Max.X;
        item.MaxY = p.Max.Y;
        item.MaxZ = p.Max.Z;
        item.CenterX = p.Geometry.Center.X;
        item.CenterY = p.Geometry.Center.Y;
        item.CenterZ = p.Geometry.Center.Z;
        item.Radius = p.Geometry.Radius;
        item.Owner = p.Owner;
        item.Id = p.Id;
        item.Trigger = p.IsTrigger;
        item.Sphere = p.Geometry.Kind == ShapeKind.Sphere;
        item.Simple = p.Body == null && p.Owner.Parent == null;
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
                if (!previous[i].IsStale)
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

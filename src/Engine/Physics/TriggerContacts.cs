using Jitter2.Collision;

namespace Vantrel.Engine.Physics;

/// <summary>
/// Trigger overlaps, kept outside the Jitter2 world: every registered collider has a proxy in a
/// dynamic tree of its own; each step refreshes the proxies that moved, enumerates the tree's pairs in
/// which at least one side is a trigger, tests them exactly and diffs the set against the last step.
/// The diff comes out sorted by pair key, so delivery order is the same in every run.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly DynamicTree tree;
    private readonly List<TriggerProxy> proxies = new();
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> onOverlap;
    private ContactPair[] current = new ContactPair[256];
    private ContactPair[] previous = new ContactPair[256];
    private int currentCount;
    private int previousCount;

    public TriggerContacts()
    {
        tree = new DynamicTree(static (a, b) => ((TriggerProxy)a).IsTrigger || ((TriggerProxy)b).IsTrigger);
        onOverlap = OnOverlap;
    }

    /// <summary>Pairs that stopped overlapping in the last step, by key.</summary>
    public List<ContactPair> Exits { get; } = new();

    /// <summary>Pairs that began overlapping in the last step, by key.</summary>
    public List<ContactPair> Enters { get; } = new();

    public int ProxyCount => proxies.Count;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int PairCount => previousCount;

    public void Add(TriggerProxy proxy)
    {
        proxy.Refresh(0f);
        proxy.ListIndex = proxies.Count;
        proxies.Add(proxy);
        tree.AddProxy(proxy, active: true);
    }

    /// <summary>Takes the proxy out at once; its remembered pairs go stale and end without exits.</summary>
    public void Remove(TriggerProxy proxy)
    {
        if (!proxy.Live)
        {
            return;
        }

        proxy.Live = false;
        tree.RemoveProxy(proxy);
        var last = proxies[^1];
        proxies[proxy.ListIndex] = last;
        last.ListIndex = proxy.ListIndex;
        proxies.RemoveAt(proxies.Count - 1);
    }

    public void Detect(float dt)
    {
        var count = proxies.Count;
        for (var i = 0; i < count; i++)
        {
            var p = proxies[i];
            var reconfigured = p.ConfigDirty;
            if (p.Refresh(dt) && reconfigured)
            {
                // The trigger flag or shape changed: re-run the tree's pair search with the new filter.
                tree.Update(p);
            }
        }

        tree.Update(false, dt);
        currentCount = 0;
        tree.EnumerateOverlaps(onOverlap, false);
        current.AsSpan(0, currentCount).Sort(default(ContactPairOrder));
        Diff();
        (previous, current) = (current, previous);
        previousCount = currentCount;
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

    private void OnOverlap(IDynamicTreeProxy first, IDynamicTreeProxy second)
    {
        var a = (TriggerProxy)first;
        var b = (TriggerProxy)second;
        if (!ColliderGeometry.Overlap(a.Geometry, b.Geometry) || OneBody(a, b))
        {
            return;
        }

        if (currentCount == current.Length)
        {
            Array.Resize(ref current, current.Length * 2);
        }

        current[currentCount++] = new ContactPair(a, b);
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

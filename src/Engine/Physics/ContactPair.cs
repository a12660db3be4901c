namespace Vantrel.Engine.Physics;

/// <summary>Two overlapping proxies, the lower id first; the key orders pairs the same way in every run.</summary>
internal struct ContactPair
{
    public ulong Key;
    public TriggerProxy A;
    public TriggerProxy B;

    /// <summary>Where A and B stood in the proxy list when the pair was made or last carried over.</summary>
    public int IndexA;
    public int IndexB;

    /// <summary>A pair of proxies, given in id order.</summary>
    public ContactPair(TriggerProxy a, TriggerProxy b)
        : this(a, b, -1, -1, KeyOf(a.Id, b.Id))
    {
    }

    /// <summary>A pair of the proxies at these places in the list, with their key made from their ids.</summary>
    public ContactPair(TriggerProxy a, TriggerProxy b, int indexA, int indexB, ulong key)
    {
        A = a;
        B = b;
        IndexA = indexA;
        IndexB = indexB;
        Key = key;
    }

    public static ulong KeyOf(int idA, int idB) => ((ulong)(uint)idA << 32) | (uint)idB;

    public readonly bool IsStale => !A.Live || !B.Live;

    public readonly bool SameProxies(in ContactPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
}

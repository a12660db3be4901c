namespace Vantrel.Engine.Physics;

/// <summary>Two overlapping proxies, the lower id first; the key orders pairs the same way in every run.</summary>
internal struct ContactPair
{
    public ulong Key;
    public TriggerProxy A;
    public TriggerProxy B;

    public ContactPair(TriggerProxy a, TriggerProxy b)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        A = a;
        B = b;
        Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
    }

    public readonly bool IsStale => !A.Live || !B.Live;

    public readonly bool SameProxies(in ContactPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
}

internal readonly struct ContactPairOrder : IComparer<ContactPair>
{
    public int Compare(ContactPair x, ContactPair y) => x.Key.CompareTo(y.Key);
}

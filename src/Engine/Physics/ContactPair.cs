namespace Vantrel.Engine.Physics;

/// <summary>Two overlapping proxies, the lower id first; the key orders pairs the same way in every run.</summary>
internal struct ContactPair
{
    public ulong Key;
    public TriggerProxy A;
    public TriggerProxy B;

    /// <summary>A pair of proxies, given in id order.</summary>
    public ContactPair(TriggerProxy a, TriggerProxy b)
    {
        A = a;
        B = b;
        Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
    }

    public readonly bool IsStale => !A.Live || !B.Live;

    public readonly bool SameProxies(in ContactPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
}

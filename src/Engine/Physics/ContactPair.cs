namespace Vantrel.Engine.Physics;

/// <summary>Two overlapping proxies, the lower id first; the key orders pairs the same way in every run.</summary>
internal struct ContactPair
{
    public ulong Key;
    public TriggerProxy A;
    public TriggerProxy B;

    /// <summary>A pair of proxies, given in id order with their ids (read from the caller's compact copy).</summary>
    public ContactPair(TriggerProxy a, TriggerProxy b, int idA, int idB)
    {
        A = a;
        B = b;
        Key = ((ulong)(uint)idA << 32) | (uint)idB;
    }

    public readonly bool IsStale => !A.Live || !B.Live;

    public readonly bool SameProxies(in ContactPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
}

using System.Numerics;

namespace Vantrel.Engine.Physics;

/// <summary>A solid contact that began or ended in a step, between two shapes, the lower id first.</summary>
internal readonly struct SolidContact
{
    public SolidContact(SolidShape a, SolidShape b, Vector3[] points, Vector3 velocityOfBRelativeToA)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            velocityOfBRelativeToA = -velocityOfBRelativeToA;
        }

        A = a;
        B = b;
        Points = points;
        RelativeVelocity = velocityOfBRelativeToA;
        Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
    }

    public ulong Key { get; }

    public SolidShape A { get; }

    public SolidShape B { get; }

    public Vector3[] Points { get; }

    /// <summary>B's velocity seen from A.</summary>
    public Vector3 RelativeVelocity { get; }

    public bool Involves(SolidShape shape) => ReferenceEquals(A, shape) || ReferenceEquals(B, shape);
}

internal sealed class SolidContactOrder : IComparer<SolidContact>
{
    public static readonly SolidContactOrder Instance = new();

    public int Compare(SolidContact x, SolidContact y) => x.Key.CompareTo(y.Key);
}

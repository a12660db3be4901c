using System.Runtime.CompilerServices;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>
/// The trigger broad phase: a uniform hash grid of columns over the ground plane (X and Z; height is
/// only compared), rebuilt each step from a compact copy of the proxies' boxes. Every proxy is entered
/// in each cell its box covers, the entries are bucketed by cell hash with a counting sort, and each pair
/// of overlapping boxes is reported once, from the cell that holds the low corner of their overlap. Two
/// free spheres are tested exactly here; other pairs are left to the caller. A box covering more than
/// <see cref="MaxCellsPerProxy"/> cells (a ground, a large zone) stays out of the grid and is tested
/// against every proxy instead. Nothing is allocated once the arrays have grown to the scene's size.
/// </summary>
internal sealed class TriggerGrid
{
    public const int MaxCellsPerProxy = 256;

    private Entry[] entries = new Entry[1024];
    private Entry[] sorted = new Entry[1024];
    private int[] buckets = new int[1024];
    private int[] bucketStarts = new int[1025];
    private int[] bigs = new int[16];
    private int entryCount;
    private int bigCount;
    private float inverseCell = 1f;

    public float CellSize
    {
        get => 1f / inverseCell;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The trigger grid's cell size must be a finite number above 0.");
            }

            inverseCell = 1f / value;
        }
    }

    /// <summary>
    /// Fills <paramref name="pairs"/> with the pairs of items whose boxes overlap and of which at least one
    /// is a trigger, each marked whether it is already known to overlap exactly; returns how many.
    /// </summary>
    public int FindPairs(Item[] items, int itemCount, ref Candidate[] pairs)
    {
        Fill(items, itemCount);
        var bucketCount = Bucket();
        var count = 0;
        var starts = bucketStarts;
        var s = sorted;
        for (var b = 0; b < bucketCount; b++)
        {
            var end = starts[b + 1];
            for (var i = starts[b]; i < end - 1; i++)
            {
                var key = s[i].Key;
                var ia = s[i].Item;
                ref var p = ref items[ia];
                for (var j = i + 1; j < end; j++)
                {
                    if (s[j].Key != key)
                    {
                        continue;
                    }

                    var ib = s[j].Item;
                    ref var q = ref items[ib];
                    if ((p.Trigger | q.Trigger) && Overlaps(p, q) && CornerKey(p, q) == key)
                    {
                        Report(ref pairs, ref count, p, q, ia, ib);
                    }
                }
            }
        }

        for (var i = 0; i < bigCount; i++)
        {
            var ia = bigs[i];
            ref var big = ref items[ia];
            for (var ib = 0; ib < itemCount; ib++)
            {
                ref var other = ref items[ib];
                if (ib == ia || (other.Big && ib < ia) || !(big.Trigger | other.Trigger) || !Overlaps(big, other))
                {
                    continue;
                }

                Report(ref pairs, ref count, big, other, ia, ib);
            }
        }

        return count;
    }

    private static void Report(ref Candidate[] pairs, ref int count, in Item p, in Item q, int ia, int ib)
    {
        var exact = false;
        if (p.Simple && q.Simple)
        {
            if (ReferenceEquals(p.Owner, q.Owner))
            {
                return;
            }

            if (p.Sphere && q.Sphere)
            {
                var r = p.Radius + q.Radius;
                var dx = p.CenterX - q.CenterX;
                var dy = p.CenterY - q.CenterY;
                var dz = p.CenterZ - q.CenterZ;
                if ((dx * dx) + (dy * dy) + (dz * dz) >= r * r)
                {
                    return;
                }

                exact = true;
            }
        }

        if (count == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
        }

        pairs[count++] = new Candidate(ia, ib, exact);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlaps(in Item p, in Item q) =>
        p.MinX <= q.MaxX && q.MinX <= p.MaxX
        && p.MinZ <= q.MaxZ && q.MinZ <= p.MaxZ
        && p.MinY <= q.MaxY && q.MinY <= p.MaxY;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long CornerKey(in Item p, in Item q) => Key(Cell(float.Max(p.MinX, q.MinX)), Cell(float.Max(p.MinZ, q.MinZ)));

    private void Fill(Item[] items, int itemCount)
    {
        entryCount = 0;
        bigCount = 0;
        for (var i = 0; i < itemCount; i++)
        {
            ref var p = ref items[i];
            int x0 = Cell(p.MinX), x1 = Cell(p.MaxX);
            int z0 = Cell(p.MinZ), z1 = Cell(p.MaxZ);
            var cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            p.Big = cells > MaxCellsPerProxy;
            if (p.Big)
            {
                if (bigCount == bigs.Length)
                {
                    Array.Resize(ref bigs, bigs.Length * 2);
                }

                bigs[bigCount++] = i;
                continue;
            }

            if (entryCount + cells > entries.Length)
            {
                Grow(entryCount + (int)cells);
            }

            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    entries[entryCount++] = new Entry(Key(x, z), i);
                }
            }
        }
    }

    // Counting sort of the entries by bucket; returns the number of buckets.
    private int Bucket()
    {
        // About two entries a bucket: few empty buckets to walk, few foreign keys to skip.
        var bucketCount = 512;
        while (bucketCount * 2 < entryCount)
        {
            bucketCount *= 2;
        }

        if (bucketStarts.Length < bucketCount + 1)
        {
            bucketStarts = new int[bucketCount + 1];
        }

        var starts = bucketStarts;
        Array.Clear(starts, 0, bucketCount + 1);
        var mask = bucketCount - 1;
        for (var i = 0; i < entryCount; i++)
        {
            var b = Hash(entries[i].Key) & mask;
            buckets[i] = b;
            starts[b + 1]++;
        }

        for (var b = 0; b < bucketCount; b++)
        {
            starts[b + 1] += starts[b];
        }

        // Scatter, moving each bucket's start forward to its end; then shift the starts back by one bucket.
        for (var i = 0; i < entryCount; i++)
        {
            sorted[starts[buckets[i]]++] = entries[i];
        }

        for (var b = bucketCount; b > 0; b--)
        {
            starts[b] = starts[b - 1];
        }

        starts[0] = 0;
        return bucketCount;
    }

    private void Grow(int needed)
    {
        var size = entries.Length;
        while (size < needed)
        {
            size *= 2;
        }

        Array.Resize(ref entries, size);
        Array.Resize(ref sorted, size);
        Array.Resize(ref buckets, size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Cell(float v) => (int)float.Floor(Math.Clamp(v * inverseCell, -1e6f, 1e6f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);

    /// <summary>The compact copy of one proxy that the grid works on.</summary>
    internal struct Item
    {
        public float MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public float CenterX, CenterY, CenterZ, Radius;
        public SceneObject Owner;
        public int Id;
        public bool Trigger;

        /// <summary>A sphere, testable here from centre and radius.</summary>
        public bool Sphere;

        /// <summary>On a root object without a rigid body: nothing but its own object can make it one body with another.</summary>
        public bool Simple;

        public bool Big;
    }

    internal readonly record struct Candidate(int A, int B, bool Exact);

    private readonly record struct Entry(long Key, int Item);
}

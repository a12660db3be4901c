using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantrel.Engine.Physics;

/// <summary>
/// The trigger broad phase over the ground plane (X and Z; height is only compared). Small proxies, no
/// wider or deeper than a cell, are entered once, in the cell of their centre, and kept in one array
/// sorted by cell, row by row (a radix sort), so that a cell's proxies and those of the cells after it
/// lie side by side: each cell is tested against itself and four of its eight neighbours, which finds
/// every pair once, in one pass that reads memory in order. Larger proxies scan the rows their box
/// covers, widened by half a cell, for small ones, and meet each other in a sweep along X. A box covering
/// more than <see cref="MaxCellsPerProxy"/> cells (a ground, a large zone) is tested against every small
/// proxy instead. Pairs of two proxies that are both still are not enumerated: the
/// caller carries them over. Nothing is allocated once the arrays have grown to the scene's size.
/// </summary>
internal sealed class TriggerGrid
{
    public const int MaxCellsPerProxy = 256;

    // Cells are offset so that their keys, row (X) in the high half and column (Z) in the low, sort as unsigned.
    private const int CellLimit = 1 << 21;
    private const int DigitBits = 11;
    private const int DigitMask = (1 << DigitBits) - 1;
    private const float Slack = 1f + 1e-5f;

    private Item[] smalls = new Item[256];
    private Item[] sortedSmalls = new Item[256];
    private ulong[] smallKeys = new ulong[256];
    private ulong[] sortedKeys = new ulong[256];
    private readonly int[] digitStarts = new int[(1 << DigitBits) + 1];
    private int[] larges = new int[16];
    private float[] largeMinX = new float[16];
    private int smallCount;
    private int largeCount;
    private float cellSize = 1f;
    private float inverseCell = 1f;

    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The trigger grid's cell size must be a finite number above 0.");
            }

            cellSize = value;
            inverseCell = 1f / value;
        }
    }

    /// <summary>
    /// Fills <paramref name="pairs"/> with the pairs of items whose boxes overlap, of which at least one is a
    /// trigger and at least one is not still, each marked whether it is already known to overlap exactly;
    /// returns how many.
    /// </summary>
    public int FindPairs(Item[] items, ReadOnlySpan<TriggerProxy> proxies, ref Candidate[] pairs)
    {
        Split(items, proxies.Length);
        SortByCell();
        var count = 0;
        SmallWithSmall(proxies, ref pairs, ref count);
        LargeWithSmall(items, proxies, ref pairs, ref count);
        LargeWithLarge(items, proxies, ref pairs, ref count);
        return count;
    }

    private void Split(Item[] items, int itemCount)
    {
        if (smalls.Length < itemCount)
        {
            var size = Math.Max(itemCount, smalls.Length * 2);
            smalls = new Item[size];
            sortedSmalls = new Item[size];
            smallKeys = new ulong[size];
            sortedKeys = new ulong[size];
        }

        smallCount = 0;
        largeCount = 0;
        for (var i = 0; i < itemCount; i++)
        {
            ref var p = ref items[i];
            if (p.HalfX * 2f <= cellSize && p.HalfZ * 2f <= cellSize)
            {
                var k = smallCount++;
                smalls[k] = p;
                smallKeys[k] = Key(Cell(p.CenterX), Cell(p.CenterZ));
                continue;
            }

            if (largeCount == larges.Length)
            {
                Array.Resize(ref larges, larges.Length * 2);
                Array.Resize(ref largeMinX, larges.Length);
            }

            larges[largeCount] = i;
            largeMinX[largeCount] = p.CenterX - p.HalfX;
            largeCount++;
        }
    }

    // Least-significant-digit radix sort of the small proxies by cell key, over only the digits in which
    // the keys differ: a scene a few hundred cells across takes one pass per axis. Stable, so every run
    // orders them the same.
    private void SortByCell()
    {
        if (smallCount == 0)
        {
            return;
        }

        ulong low = ulong.MaxValue, high = 0, lowZ = uint.MaxValue, highZ = 0;
        for (var i = 0; i < smallCount; i++)
        {
            var key = smallKeys[i];
            low = Math.Min(low, key);
            high = Math.Max(high, key);
            lowZ = Math.Min(lowZ, key & uint.MaxValue);
            highZ = Math.Max(highZ, key & uint.MaxValue);
        }

        var lowX = low >> 32;
        var highX = high >> 32;
        for (var shift = 0; (highZ - lowZ) >> shift != 0; shift += DigitBits)
        {
            Pass(shift, lowZ);
        }

        for (var shift = 32; (highX - lowX) >> (shift - 32) != 0; shift += DigitBits)
        {
            Pass(shift, lowX << 32);
        }
    }

    private void Pass(int shift, ulong origin)
    {
        var starts = digitStarts;
        Array.Clear(starts);
        var mask = shift < 32 ? uint.MaxValue : ulong.MaxValue;
        for (var i = 0; i < smallCount; i++)
        {
            starts[(int)((((smallKeys[i] & mask) - origin) >> shift) & DigitMask) + 1]++;
        }

        for (var d = 0; d < DigitMask + 1; d++)
        {
            starts[d + 1] += starts[d];
        }

        for (var i = 0; i < smallCount; i++)
        {
            var at = starts[(int)((((smallKeys[i] & mask) - origin) >> shift) & DigitMask)]++;
            sortedSmalls[at] = smalls[i];
            sortedKeys[at] = smallKeys[i];
        }

        (smalls, sortedSmalls) = (sortedSmalls, smalls);
        (smallKeys, sortedKeys) = (sortedKeys, smallKeys);
    }

    // After the sort the proxies are in smalls and their keys in smallKeys, in cell order.
    private void SmallWithSmall(ReadOnlySpan<TriggerProxy> proxies, ref Candidate[] pairs, ref int count)
    {
        var s = smalls;
        var keys = smallKeys;
        var n = smallCount;
        var next = 0;
        for (var i = 0; i < n;)
        {
            var key = keys[i];
            var runEnd = i + 1;
            while (runEnd < n && keys[runEnd] == key)
            {
                runEnd++;
            }

            // The next column of the same row follows the run; the three cells of the next row, from one
            // column back to one column on, are one stretch further on, found by a pointer that only advances.
            var stop = runEnd;
            while (stop < n && keys[stop] == key + 1)
            {
                stop++;
            }

            var rowFrom = key + (1UL << 32) - 1;
            var rowTo = key + (1UL << 32) + 1;
            if (next < runEnd)
            {
                next = runEnd;
            }

            while (next < n && keys[next] < rowFrom)
            {
                next++;
            }

            var rowEnd = next;
            while (rowEnd < n && keys[rowEnd] <= rowTo)
            {
                rowEnd++;
            }

            for (var a = i; a < runEnd; a++)
            {
                ref var p = ref s[a];
                for (var b = a + 1; b < stop; b++)
                {
                    if (Meets(p, s[b]))
                    {
                        Report(proxies, ref pairs, ref count, p, s[b]);
                    }
                }

                for (var b = next; b < rowEnd; b++)
                {
                    if (Meets(p, s[b]))
                    {
                        Report(proxies, ref pairs, ref count, p, s[b]);
                    }
                }
            }

            i = runEnd;
        }
    }

    private void LargeWithSmall(Item[] items, ReadOnlySpan<TriggerProxy> proxies, ref Candidate[] pairs, ref int count)
    {
        var s = smalls;
        var keys = smallKeys.AsSpan(0, smallCount);
        var half = cellSize * 0.5f;
        for (var l = 0; l < largeCount; l++)
        {
            ref var large = ref items[larges[l]];
            float minX = large.CenterX - large.HalfX, maxX = large.CenterX + large.HalfX;
            float minZ = large.CenterZ - large.HalfZ, maxZ = large.CenterZ + large.HalfZ;
            if ((long)(Cell(maxX) - Cell(minX) + 1) * (Cell(maxZ) - Cell(minZ) + 1) > MaxCellsPerProxy)
            {
                for (var j = 0; j < smallCount; j++)
                {
                    if (Meets(large, s[j]))
                    {
                        Report(proxies, ref pairs, ref count, large, s[j]);
                    }
                }

                continue;
            }

            // A small proxy's centre is at most half a cell outside any box it overlaps.
            int x0 = Cell(minX - half), x1 = Cell(maxX + half);
            int z0 = Cell(minZ - half), z1 = Cell(maxZ + half);
            for (var x = x0; x <= x1; x++)
            {
                var to = Key(x, z1);
                var j = keys.BinarySearch(Key(x, z0));
                j = j < 0 ? ~j : First(keys, j);
                for (; j < keys.Length && keys[j] <= to; j++)
                {
                    if (Meets(large, s[j]))
                    {
                        Report(proxies, ref pairs, ref count, large, s[j]);
                    }
                }
            }
        }
    }

    // The first of a run of equal keys, from any one of them.
    private static int First(ReadOnlySpan<ulong> keys, int at)
    {
        while (at > 0 && keys[at - 1] == keys[at])
        {
            at--;
        }

        return at;
    }

    // Sweep along X: the larger proxies are few, and sorted by their low edge each meets only its X neighbours.
    private void LargeWithLarge(Item[] items, ReadOnlySpan<TriggerProxy> proxies, ref Candidate[] pairs, ref int count)
    {
        largeMinX.AsSpan(0, largeCount).Sort(larges.AsSpan(0, largeCount));
        for (var l = 0; l < largeCount; l++)
        {
            ref var a = ref items[larges[l]];
            var reach = a.CenterX + a.HalfX + ((float.Abs(a.CenterX) + a.HalfX) * 1e-5f);
            for (var m = l + 1; m < largeCount && largeMinX[m] <= reach; m++)
            {
                ref var b = ref items[larges[m]];
                if (Meets(a, b))
                {
                    Report(proxies, ref pairs, ref count, a, b);
                }
            }
        }
    }

    // Box against box from centres and half extents, with a sliver of slack so that rounding never drops a
    // pair the exact test would keep. Every test is made and the results combined without branching: most
    // neighbours in a crowd are near misses on one axis or another, which no branch predicts.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Meets(in Item p, in Item q) =>
        (float.Abs(p.CenterX - q.CenterX) <= (p.HalfX + q.HalfX) * Slack)
        & (float.Abs(p.CenterZ - q.CenterZ) <= (p.HalfZ + q.HalfZ) * Slack)
        & (float.Abs(p.CenterY - q.CenterY) <= (p.HalfY + q.HalfY) * Slack)
        & (((p.Flags | q.Flags) & Item.Trigger) != 0)
        & ((p.Flags & q.Flags & Item.Still) == 0);

    private static void Report(ReadOnlySpan<TriggerProxy> proxies, ref Candidate[] pairs, ref int count, in Item p, in Item q)
    {
        // Two spheres are tested here, with the numbers and the sum the shape test itself uses (centres, radii), so
        // only spheres that meet become candidates and their shapes are not read again.
        var shapesMeet = false;
        if ((p.Flags & q.Flags & Item.Sphere) != 0)
        {
            var r = p.HalfX + q.HalfX;
            if (Vector3.DistanceSquared(new Vector3(p.CenterX, p.CenterY, p.CenterZ), new Vector3(q.CenterX, q.CenterY, q.CenterZ)) >= r * r)
            {
                return;
            }

            shapesMeet = true;
        }

        var exact = false;
        if ((p.Flags & q.Flags & Item.Simple) != 0)
        {
            // Owners whose hashes differ are different objects, without reading either proxy.
            if (((p.Flags ^ q.Flags) >> Item.OwnerShift) == 0 && ReferenceEquals(proxies[p.Index].Owner, proxies[q.Index].Owner))
            {
                return;
            }

            exact = shapesMeet;
        }

        if (count == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
        }

        pairs[count++] = p.Index < q.Index ? new Candidate(p.Index, q.Index, exact, shapesMeet) : new Candidate(q.Index, p.Index, exact, shapesMeet);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Cell(float v) => (int)float.Floor(Math.Clamp(v * inverseCell, -1e6f, 1e6f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Key(int x, int z) => ((ulong)(uint)(x + CellLimit) << 32) | (uint)(z + CellLimit);

    /// <summary>
    /// The compact copy of one proxy that the grid works on, in the caller's order: its box as a centre and
    /// half extents (a sphere's are its radius, so two spheres are tested exactly from the same numbers).
    /// </summary>
    internal struct Item
    {
        public const int Trigger = 1;

        /// <summary>A sphere: its half extents are its radius, exactly.</summary>
        public const int Sphere = 2;

        /// <summary>On a root object without a rigid body: nothing but its own object can make it one body with another.</summary>
        public const int Simple = 4;

        /// <summary>Unmoved and unchanged since the last step (see <see cref="TriggerProxy.Still"/>): its pairs with other still items stand.</summary>
        public const int Still = 8;

        public float CenterX, CenterY, CenterZ;
        public float HalfX, HalfY, HalfZ;
        public int Index;
        /// <summary>The bits above: the owner object's identity hash, cut short: equal for colliders of one object, rarely for others.</summary>
        public const int OwnerShift = 8;

        /// <summary>The flags in the low bits and the owner's hash above them: the item stays 32 bytes, two to a cache line.</summary>
        public int Flags;
    }

    /// <summary>A pair whose boxes meet: <see cref="Exact"/> when it is known to overlap and not to be one body, <see cref="ShapesMeet"/> when its shapes are known to overlap.</summary>
    internal readonly record struct Candidate(int A, int B, bool Exact, bool ShapesMeet);
}

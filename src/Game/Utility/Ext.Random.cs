using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

public static partial class Ext
{
    private static RandomSource? fallbackRandom;

    // The engine's ranges come from the current world's seeded source; without a world a private one stands in.
    private static RandomSource EngineRandom => World.Current?.Random ?? (fallbackRandom ??= new RandomSource(Environment.TickCount));

    /// <summary>A random float between range.X and range.Y, both included, from the engine's float range.</summary>
    public static float GetRandom(this Vector2 range) => EngineRandom.Range(range.X, range.Y);

    /// <summary>A random member of T, each call from a new generator rather than the shared source.</summary>
    public static T GetRandomEnum<T>()
        where T : struct, Enum => GetRandomEnum<T>(0);

    /// <summary>A random member of T among all but the excludeNum highest-valued ones.</summary>
    public static T GetRandomEnum<T>(int excludeNum)
        where T : struct, Enum
    {
        var members = EnumMembers<T>.Ascending;
        var choices = members.Length - excludeNum;
        if (excludeNum < 0 || choices <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(excludeNum), excludeNum, $"{typeof(T).Name} has {members.Length} members: exclude at least 0 and fewer than that.");
        }

        // A fresh generator per call, seeded from the engine's source so a seeded run repeats.
        var random = new Random(EngineRandom.Range(int.MinValue, int.MaxValue));
        return members[random.Next(0, choices)];
    }

    /// <summary>
    /// A weighted random index: each index is drawn with a chance proportional to its weight, a zero
    /// weight never; -1 when no weight is positive or the weights add up to less than 0.
    /// </summary>
    public static int RollDice(this IList<int> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        long total = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            total += weights[i];
        }

        // A negative total has no range to draw from.
        if (total < 0)
        {
            return -1;
        }

        var r = total > 0 ? StaticRandom.Instance.NextInt64(0, total) : 0;
        for (var i = 0; i < weights.Count; i++)
        {
            if (r < weights[i])
            {
                return i;
            }

            r -= weights[i];
        }

        return -1;
    }

    /// <summary>As the integer form; the sum is truncated to a whole number before drawing, so a fraction of the last weight is never drawn.</summary>
    public static int RollDice(this IList<float> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var sum = 0f;
        for (var i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
        }

        var total = (int)sum;
        if (total < 0)
        {
            return -1;
        }

        float r = total > 0 ? StaticRandom.Instance.Next(0, total) : 0;
        for (var i = 0; i < weights.Count; i++)
        {
            if (r < weights[i])
            {
                return i;
            }

            r -= weights[i];
        }

        return -1;
    }

    private static class EnumMembers<T>
        where T : struct, Enum
    {
        // Enum.GetValues orders by the unsigned bit pattern, which puts negative members last.
        public static readonly T[] Ascending = Enum.GetValues<T>()
            .OrderBy(v => Convert.ToDecimal(v, System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
    }
}

using System.Runtime.CompilerServices;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// The game's shared random source, safe on any thread: one generator per thread, each seeded with the
/// next value of a shared seed. Each world has its own series, whose shared seed starts at the world's seed
/// (the host's: fixed in tests and by the desktop's --seed option) and starts over when the world is reseeded,
/// so a run can be repeated whatever other worlds do on other threads. A thread without a current world of its
/// own follows the last world any thread used; before any world, the series starts from the tick count.
/// </summary>
public static class StaticRandom
{
    private static readonly ConditionalWeakTable<World, Series> Worlds = new();
    private static readonly Series Unseeded = new(Environment.TickCount);
    private static WeakReference<World>? lastFollowed;

    /// <summary>The shared seed: the last one handed to a generator; the next generator takes it plus one.</summary>
    public static int seed
    {
        get => Volatile.Read(ref Current.SharedSeed);
        set => Volatile.Write(ref Current.SharedSeed, value);
    }

    /// <summary>One generator per thread, created on the thread's first use.</summary>
    public static ThreadLocal<Random> threadLocal => Current.Generators;

    /// <summary>The calling thread's generator.</summary>
    public static Random Instance => threadLocal.Value!;

    private static Series Current => World.Current is { } world ? Follow(world) : LastFollowed() is { } last ? SeriesOf(last) : Unseeded;

    // The world's state hash takes the calling (main) thread's generator of the world's series: its seed and the
    // numbers drawn from it, or nothing drawn when it has not been made yet.
    [RunAtLoad]
    private static void JoinStateHash(World world) => world.AddStateHashPart(hasher =>
    {
        var local = SeriesOf(world).Generators;
        if (local.IsValueCreated && local.Value is CountingRandom r)
        {
            hasher.Add(r.Seed);
            hasher.Add(r.Draws);
        }
        else
        {
            hasher.Add(0L);
        }
    });

    private static Series Follow(World world)
    {
        if (LastFollowed() != world)
        {
            Volatile.Write(ref lastFollowed, new WeakReference<World>(world));
        }

        return SeriesOf(world);
    }

    // A reseeded world starts a new series; the old one is left to the collector, as another thread may still read it.
    private static Series SeriesOf(World world)
    {
        var worldSeed = world.Random.Seed;
        var series = Worlds.GetValue(world, static w => new Series(w.Random.Seed));
        if (series.WorldSeed == worldSeed)
        {
            return series;
        }

        lock (Worlds)
        {
            series = Worlds.GetValue(world, static w => new Series(w.Random.Seed));
            if (series.WorldSeed != worldSeed)
            {
                series = new Series(worldSeed);
                Worlds.AddOrUpdate(world, series);
            }

            return series;
        }
    }

    private static World? LastFollowed() => Volatile.Read(ref lastFollowed) is { } last && last.TryGetTarget(out var world) ? world : null;

    private sealed class Series
    {
        public int SharedSeed;

        public Series(int worldSeed)
        {
            WorldSeed = SharedSeed = worldSeed;
            Generators = new ThreadLocal<Random>(() => new CountingRandom(Interlocked.Increment(ref SharedSeed)));
        }

        public int WorldSeed { get; }

        public ThreadLocal<Random> Generators { get; }
    }
}

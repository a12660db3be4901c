using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// The game's shared random source, safe on any thread: one generator per thread, each seeded with the
/// next value of a shared seed. The shared seed is the current world's seed (the host's: fixed in tests
/// and by the desktop's --seed option), or the tick count while no world exists; when a different world
/// or seed becomes current the series starts over, so a run can be repeated.
/// </summary>
public static class StaticRandom
{
    private static readonly object gate = new();

    private static int sharedSeed = Environment.TickCount;
    private static ThreadLocal<Random> generators = NewGenerators();
    private static WeakReference<World>? seededFrom;
    private static int seededWith;

    /// <summary>The shared seed: the last one handed to a generator; the next generator takes it plus one.</summary>
    public static int seed
    {
        get
        {
            FollowWorld();
            return Volatile.Read(ref sharedSeed);
        }

        set
        {
            FollowWorld();
            Volatile.Write(ref sharedSeed, value);
        }
    }

    /// <summary>One generator per thread, created on the thread's first use.</summary>
    public static ThreadLocal<Random> threadLocal
    {
        get
        {
            FollowWorld();
            return Volatile.Read(ref generators);
        }
    }

    /// <summary>The calling thread's generator.</summary>
    public static Random Instance => threadLocal.Value!;

    // A new series replaces the holder, so every thread makes a fresh generator from the new seed. The
    // old holder is left to the collector: another thread may still be reading it.
    private static ThreadLocal<Random> NewGenerators() => new(static () => new CountingRandom(Interlocked.Increment(ref sharedSeed)));

    // The world's state hash takes the calling (main) thread's generator: its seed and the numbers drawn from it,
    // or nothing drawn when it has not been made yet.
    [RunAtLoad]
    private static void JoinStateHash(World world) => world.AddStateHashPart(static hasher =>
    {
        var local = threadLocal;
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

    private static void FollowWorld()
    {
        var world = World.Current;
        if (world == null || IsSeededFrom(world, world.Random.Seed))
        {
            return;
        }

        lock (gate)
        {
            var worldSeed = world.Random.Seed;
            if (IsSeededFrom(world, worldSeed))
            {
                return;
            }

            Volatile.Write(ref sharedSeed, worldSeed);
            Volatile.Write(ref generators, NewGenerators());
            seededWith = worldSeed;
            Volatile.Write(ref seededFrom, new WeakReference<World>(world));
        }
    }

    private static bool IsSeededFrom(World world, int worldSeed) =>
        Volatile.Read(ref seededWith) == worldSeed
        && Volatile.Read(ref seededFrom) is { } seen
        && seen.TryGetTarget(out var w)
        && ReferenceEquals(w, world);
}

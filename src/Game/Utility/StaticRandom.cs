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

    [ThreadStatic]
    private static Random? threadLocal;

    [ThreadStatic]
    private static int threadGeneration;

    private static int seed = Environment.TickCount;
    private static int generation = 1;
    private static WeakReference<World>? seededFrom;
    private static int seededWith;

    /// <summary>The calling thread's generator.</summary>
    public static Random Instance
    {
        get
        {
            FollowWorld();
            var random = threadLocal;
            if (random == null || threadGeneration != Volatile.Read(ref generation))
            {
                lock (gate)
                {
                    threadGeneration = generation;
                    random = new Random(Interlocked.Increment(ref seed));
                }

                threadLocal = random;
            }

            return random;
        }
    }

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

            seed = worldSeed;
            seededWith = worldSeed;
            generation++;
            Volatile.Write(ref seededFrom, new WeakReference<World>(world));
        }
    }

    private static bool IsSeededFrom(World world, int worldSeed) =>
        Volatile.Read(ref seededWith) == worldSeed
        && Volatile.Read(ref seededFrom) is { } seen
        && seen.TryGetTarget(out var w)
        && ReferenceEquals(w, world);
}

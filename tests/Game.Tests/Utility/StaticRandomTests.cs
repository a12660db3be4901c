/*
 * Checks how the shared random source hands out generators: a thread's first use of Instance
 * raises a static seed by one and keeps a generator made from it for that thread. Creating a host
 * or reseeding its world sets that seed again, so the expected numbers come from plain Random
 * objects built with the world's seed plus an offset.
 */
using System.Collections.Concurrent;
using Vantrel.Engine.Hosting;
using Vantrel.Utility;
using Vantrel.Tests.Shared;

namespace Vantrel.Game.Tests.Utility;

/// <summary>
/// The seed is static and shared by the whole process, so a test running alongside could take a
/// number from the series; the serial collection keeps these tests apart.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class StaticRandomTests
{
    [Fact]
    public void Each_thread_gets_its_own_generator_seeded_with_the_next_shared_seed()
    {
        using var host = HeadlessHost.Create(new HostSettings { Seed = 500 });
        var mainFirst = StaticRandom.Instance.Next();
        Assert.Same(StaticRandom.Instance, StaticRandom.Instance);

        var firsts = new ConcurrentBag<int>();
        var generators = new ConcurrentBag<Random>();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            generators.Add(StaticRandom.Instance);
            firsts.Add(StaticRandom.Instance.Next());
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // The test thread came first with seed + 1; the others took seed + 2 .. seed + 9 in some order.
        Assert.Equal(new Random(501).Next(), mainFirst);
        // Which thread gets which seed depends on scheduling, so both sides are sorted: seeds 502
        // to 509 must each be used once.
        Assert.Equal(Enumerable.Range(502, 8).Select(s => new Random(s).Next()).Order(), firsts.Order());
        Assert.Equal(8, generators.Distinct().Count());
    }

    [Fact]
    public void A_number_drawn_from_the_shared_source_changes_the_state_hash_and_the_numbers_are_a_plain_generators()
    {
        using var host = HeadlessHost.Create(new HostSettings { Seed = 500 });
        var before = host.StateHash();
        Assert.Equal(before, host.StateHash());

        // The cast cuts the 64-bit number down, but the plain generator's value is cut in the same
        // way, so the comparison holds.
        var drawn = new[] { StaticRandom.Instance.Next(0, 10), (int)StaticRandom.Instance.NextInt64(0, 1L << 40), StaticRandom.Instance.Next() };

        var plain = new Random(501);
        Assert.Equal(new[] { plain.Next(0, 10), (int)plain.NextInt64(0, 1L << 40), plain.Next() }, drawn);
        Assert.NotEqual(before, host.StateHash());
    }

    [Fact]
    public void A_new_thread_takes_the_shared_seed_plus_one_and_keeps_it_in_its_slot()
    {
        using var host = HeadlessHost.Create();
        // Filling this thread's slot first leaves the new thread as the only one to raise the
        // seed, from 1000 to 1001.
        Assert.Same(StaticRandom.Instance, StaticRandom.threadLocal.Value); // this thread's is made now
        StaticRandom.seed = 1000;

        var first = 0;
        var thread = new Thread(() => first = StaticRandom.Instance.Next());
        thread.Start();
        thread.Join();

        Assert.Equal(new Random(1001).Next(), first);
        Assert.Equal(1001, StaticRandom.seed);
    }

    [Fact]
    public void A_new_world_starts_the_series_over()
    {
        int[] Run(int seed)
        {
            using var host = HeadlessHost.Create(new HostSettings { Seed = seed });
            return Enumerable.Range(0, 5).Select(_ => StaticRandom.Instance.Next(1000)).ToArray();
        }

        var first = Run(8);
        Assert.Equal(first, Run(8));
        Assert.NotEqual(first, Run(9));
    }

    [Fact]
    public void Reseeding_the_world_reseeds_the_shared_source()
    {
        using var host = HeadlessHost.Create(new HostSettings { Seed = 1 });
        StaticRandom.Instance.Next();

        // The old generator of this thread must be dropped too: the next draw starts from seed 71.
        host.World.Random.Reseed(70);

        Assert.Equal(new Random(71).Next(), StaticRandom.Instance.Next());
    }
}

using System.Diagnostics;
using System.Globalization;
using Vantrel.CrowdRepeat;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.Bench.Crowd;

/// <summary>
/// The headless crowd benchmark: the crowd battle (both leaders recruiting, groups running and meeting,
/// units dying, thrown and converted, dead units replaced) at 500, 2,000 and 5,000 live units, one fixed
/// step per frame. Each frame is timed whole, after a warm-up that settles the JIT and the battle; the
/// battle's own upkeep (moving the leaders, replacing the dead) is timed apart. Allocation is counted on
/// the main thread. A frame is one world step: the same loop the game runs.
/// With --quiet each count is also measured holding still after its warm-up (no leader moves, nothing is
/// thrown or replaced): the steady state of every unit's own loops, which allocates nothing.
/// With --quiet-only only the held-still measurement is made (to profile it alone).
/// Usage: Vantrel.Bench crowd [units...] [--frames N] [--warmup N] [--trace] [--quiet] [--quiet-only]
/// </summary>
internal static class CrowdFrameRun
{
    private const float FrameDelta = 0.02f;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        var frames = 1500;
        var warmup = 750;
        var trace = false;
        var quiet = false;
        var quietOnly = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--trace": trace = true; break;
                case "--quiet": quiet = true; break;
                case "--quiet-only": quiet = quietOnly = true; break;
                default: counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture)); break;
            }
        }

        if (counts.Count == 0)
        {
            counts.AddRange([500, 2_000, 5_000]);
        }

        Console.WriteLine($"crowd battle, one fixed step ({FrameDelta} s) per frame, {warmup} warm-up frames, {frames} measured frames");
        Console.WriteLine("units | frame mean | median | p90 | max | per unit (mean) | bytes/frame (step) | upkeep mean | bytes/frame (upkeep) | launches | deaths | spawned");
        foreach (var count in counts)
        {
            if (!quietOnly)
            {
                Measure(count, frames, warmup, trace, paused: false);
            }

            if (quiet)
            {
                Measure(count, frames, warmup, trace, paused: true);
            }
        }

        return 0;
    }

    private static void Measure(int count, int frames, int warmup, bool trace, bool paused)
    {
        using var host = HeadlessHost.Create(frameDelta: FrameDelta, seed: 7);
        host.World.Log.Capture = false;
        var content = ContentLoader.Load(host.World, ContentSource.FromFolder(ContentFolder.Locate()));
        var battle = new CrowdBattle(host.World, content, count, seed: 7);
        for (var i = 0; i < warmup; i++)
        {
            battle.BeforeStep();
            host.StepFrames(1);
            if (trace && i % 250 == 0)
            {
                Console.WriteLine($"  warm-up frame {i}: {battle.Describe()}");
            }
        }

        // Quiet: the battle holds still once warmed up, and settles for fifteen seconds (runners reach the end, thrown units land,
        // the dead are destroyed) before the measurement; what is left is every unit's own per-frame work.
        if (paused)
        {
            battle.Paused = true;
            host.StepFrames(750);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        var upkeep = 0.0;
        long stepBytes = 0;
        long upkeepBytes = 0;
        var (launches, deaths, spawned) = (battle.Launches, battle.Deaths, battle.Spawned);
        for (var i = 0; i < frames; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            battle.BeforeStep();
            var t1 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(1);
            var t2 = Stopwatch.GetTimestamp();
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            times[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            upkeep += (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            upkeepBytes += a1 - a0;
            stepBytes += a2 - a1;
        }

        if (trace)
        {
            Console.WriteLine($"  after the measurement: {battle.Describe()}");
        }

        var sorted = times.Order().ToArray();
        var mean = times.Average();
        var median = sorted[sorted.Length / 2];
        var p90 = sorted[(int)(sorted.Length * 0.9)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count}{(paused ? " quiet" : "")} | {mean:0.000} ms | {median:0.000} ms | {p90:0.000} ms | {sorted[^1]:0.000} ms | {mean * 1000.0 / count:0.000} µs | {stepBytes / frames:N0} | {upkeep / frames:0.000} ms | {upkeepBytes / frames:N0} | {battle.Launches - launches} | {battle.Deaths - deaths} | {battle.Spawned - spawned}"));
    }
}

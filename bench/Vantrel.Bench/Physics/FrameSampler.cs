/*
 * Turns the command line into a list of trigger-crowd scenes and run lengths, then measures the
 * scenes one after another and prints a table row for each. Every scene gets its own host, which
 * is built, warmed up, stepped frame by frame and disposed before the next. The entry counter is
 * static and keeps growing across scenes and warm-ups, so a sample reports differences, not
 * totals.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vantrel.Bench.Physics;

/// <summary>
/// Times every frame of the trigger-crowd scenes one by one after a long warm-up and prints, per scene,
/// the mean, median and 90th percentile of the whole frame, the cost per unit and the bytes allocated per
/// frame. Quicker than the BenchmarkDotNet run and with the distribution in view; CI prints a short run.
/// </summary>
internal static class FrameSampler
{
    public static int Run(string[] args)
    {
        var frames = 2_000;
        var warmUp = 1_000;
        var scenes = TriggerCrowd.Standard;
        float? cell = null;
        // Options are read from the second element on; args[0] is skipped.
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option given last, without its value, fails this guard and ends in the
                // default case, which returns 2.
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--warmup" when i + 1 < args.Length:
                    warmUp = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--scene" when i + 1 < args.Length:
                    var parts = args[++i].Split(',');
                    scenes = [new TriggerCrowd(int.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture))];
                    break;
                case "--cell" when i + 1 < args.Length:
                    cell = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}: use --frames N, --warmup N, --scene N,S, --cell METRES");
                    return 2;
            }
        }

        if (frames < 10 || warmUp < 0)
        {
            Console.Error.WriteLine("--frames must be at least 10 and --warmup at least 0");
            return 2;
        }

        Console.WriteLine($"trigger crowd: whole frame (one fixed step), {frames} frames timed after {warmUp} warm-up steps");
        Console.WriteLine("scene             mean ms  median ms  p90 ms  p90/median  ns/unit(mean)  bytes/frame  pairs  entries/frame");
        foreach (var scene in scenes)
        {
            Sample(scene, frames, warmUp, cell);
        }

        return 0;
    }

    private static void Sample(TriggerCrowd scene, int frames, int warmUp, float? cell)
    {
        using var host = scene.Build();
        // Set before the warm-up, so warm-up and timed frames use the same cell size; null leaves
        // the world's own.
        if (cell is { } size)
        {
            host.World.Physics.TriggerCellSize = size;
        }

        TriggerCrowd.WarmUp(host, warmUp);
        var world = host.World;
        var times = new double[frames];
        var toMs = 1000.0 / Stopwatch.Frequency;
        GC.Collect();
        // Taken after the times array is allocated, and read again before the sort, so only the
        // loop's allocations on this thread count.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var entriesBefore = TriggerCrowd.Entries;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(TriggerCrowd.FixedDelta);
            times[i] = (Stopwatch.GetTimestamp() - start) * toMs;
        }

        var entries = (TriggerCrowd.Entries - entriesBefore) / (double)frames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames;
        var mean = times.Average();
        Array.Sort(times);
        // With 2,000 frames the sorted indexes are 1000 for the median and 1800 for p90.
        var median = times[frames / 2];
        var p90 = times[(int)(frames * 0.9)];
        // Milliseconds times 1e6 are nanoseconds: a 2 ms mean over 2,000 spheres prints 1000.0 ns
        // per unit. The pair count is the state after the last frame, not an average.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{scene,-16} {mean,8:F3} {median,10:F3} {p90,7:F3} {p90 / median,11:F2} {mean * 1e6 / scene.Spheres,14:F1} {bytes,12:F0} {world.Physics.TriggerPairCount,6} {entries,14:F1}"));
    }
}

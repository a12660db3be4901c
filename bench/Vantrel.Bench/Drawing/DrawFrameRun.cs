using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantrel.Desktop.Demo;
using Vantrel.Desktop.Figures;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Engine.Hosting;

namespace Vantrel.Bench.Drawing;

/// <summary>
/// Drawing's own work without a GL: the start scene with N running figures added (as the window's
/// <c>--figures N</c> does), stepped at 60 a second; each frame collects the draw list (scene and canvas) and
/// builds the figures' instance batches, which are timed apart after a warm-up. Submitting and presenting
/// are the GL's and are not here.
/// Usage: Vantrel.Bench draw [figures...] [--frames N] [--warmup N]
/// </summary>
internal static class DrawFrameRun
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        var frames = 2_000;
        var warmup = 1_000;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 0)
                    {
                        Console.Error.WriteLine($"unknown option {args[i]}: use figure counts, --frames N, --warmup N");
                        return 2;
                    }

                    counts.Add(count);
                    break;
            }
        }

        if (frames < 10 || warmup < 0)
        {
            Console.Error.WriteLine("--frames must be at least 10 and --warmup at least 0");
            return 2;
        }

        if (counts.Count == 0)
        {
            counts.AddRange([1_000, 5_000]);
        }

        Console.WriteLine($"drawing's own work: collect and instance batches, {frames} frames timed after {warmup} warm-up frames");
        Console.WriteLine("figures | collect mean | median | p90 | batches mean | median | p90 | both mean | median | p90 | bytes/frame");
        foreach (var count in counts)
        {
            Measure(count, frames, warmup);
        }

        return 0;
    }

    private static void Measure(int count, int frames, int warmup)
    {
        using var host = HeadlessHost.Create(frameDelta: 1f / 60f, seed: 7);
        host.World.Log.Capture = false;
        host.LoadScene();
        CrowdSpawner.Spawn(host.World, count, new Vector3(0, 0, 13));
        var world = host.World;
        var collector = new SceneCollector();
        var list = new DrawList();
        var batcher = new FigureBatcher();
        var collect = new double[frames];
        var batch = new double[frames];
        long bytes = 0;
        for (var i = -warmup; i < frames; i++)
        {
            if (i == 0)
            {
                // Let tiered compilation finish with the hot code before timing it.
                Thread.Sleep(300);
                GC.Collect();
            }

            host.StepFrames(1);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            collector.Collect(world, list);
            CanvasCollector.Collect(world, list, Width, Height, 1f);
            var t1 = Stopwatch.GetTimestamp();
            batcher.AddAll(list, (float)Width / Height);
            var t2 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0)
            {
                collect[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                batch[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
                bytes += a1 - a0;
            }
        }

        var both = collect.Zip(batch, (c, b) => c + b).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{list.Figures.Count} | {Figures(collect)} | {Figures(batch)} | {Figures(both)} | {bytes / frames:N0}"));
    }

    private static string Figures(double[] times)
    {
        var sorted = times.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{times.Average():0.000} ms | {sorted[sorted.Length / 2]:0.000} ms | {sorted[(int)(sorted.Length * 0.9)]:0.000} ms");
    }
}

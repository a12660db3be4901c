using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantrel.Desktop.Demo;
using Vantrel.Desktop.Figures;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.UI;

namespace Vantrel.Bench.Drawing;

/// <summary>
/// Drawing's own work without a GL: the start scene with N running figures added (as the window's
/// <c>--figures N</c> does), stepped at 60 a second; each frame collects the draw list (scene and canvas) and
/// builds the figures' instance batches, which are timed apart after a warm-up. Submitting and presenting
/// are the GL's and are not here.
/// With --level N it instead plays shipped level N as the level benchmark does (the scripted player's hands, played
/// once to warm up and again timed, from the start of play to the finish screen) and times the same two steps there.
/// Usage: Vantrel.Bench draw [figures...] [--frames N] [--warmup N] [--level N]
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
        int? level = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--level" when i + 1 < args.Length: level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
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

        if (level is { } played)
        {
            Console.WriteLine($"drawing's own work in level {played} played by the scripted player, from play to the finish screen");
            Console.WriteLine("level | frames | figures max | collect mean | median | p90 | batches mean | median | p90 | both mean | median | p90 | bytes/frame");
            PlayLevel(played, timed: false);
            PlayLevel(played, timed: true);
            return 0;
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
            var (c, b, a) = Time(world, collector, list, batcher);
            if (i >= 0)
            {
                collect[i] = c;
                batch[i] = b;
                bytes += a;
            }
        }

        var both = collect.Zip(batch, (c, b) => c + b).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{list.Figures.Count} | {Figures(collect)} | {Figures(batch)} | {Figures(both)} | {bytes / frames:N0}"));
    }

    private static void PlayLevel(int level, bool timed)
    {
        using var host = Levels.LevelFrameRun.StartPlay(level).Host;
        var world = host.World;
        var collector = new SceneCollector();
        var list = new DrawList();
        var batcher = new FigureBatcher();
        var collect = new List<double>();
        var batch = new List<double>();
        var figures = 0;
        long bytes = 0;
        for (var i = 0; i < 60 * 120; i++)
        {
            host.StepFrames(1);
            var (c, b, a) = Time(world, collector, list, batcher);
            collect.Add(c);
            batch.Add(b);
            bytes += a;
            figures = Math.Max(figures, list.Figures.Count);
            if (world.FindFirst<FinishUI>() is { IsShown: true } || world.FindFirst<GameOverUI>() is { IsShown: true }) break;
        }

        if (!timed) return;
        var both = collect.Zip(batch, (c, b) => c + b).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level} | {collect.Count} | {figures} | {Figures([.. collect])} | {Figures([.. batch])} | {Figures(both)} | {bytes / collect.Count:N0}"));
    }

    // One frame's drawing work: milliseconds collecting (scene and canvas) and batching, and the bytes both allocated.
    private static (double Collect, double Batch, long Bytes) Time(World world, SceneCollector collector, DrawList list, FigureBatcher batcher)
    {
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        collector.Collect(world, list);
        CanvasCollector.Collect(world, list, Width, Height, 1f);
        var t1 = Stopwatch.GetTimestamp();
        batcher.AddAll(list, (float)Width / Height);
        var t2 = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        return ((t1 - t0) * 1000.0 / Stopwatch.Frequency, (t2 - t1) * 1000.0 / Stopwatch.Frequency, bytes);
    }

    private static string Figures(double[] times)
    {
        var sorted = times.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{times.Average():0.000} ms | {sorted[sorted.Length / 2]:0.000} ms | {sorted[(int)(sorted.Length * 0.9)]:0.000} ms");
    }
}

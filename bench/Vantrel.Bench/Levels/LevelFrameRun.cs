using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantrel.Autoplay;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Bench.Levels;

/// <summary>
/// A shipped level played as the game plays it: the start scene, the level chosen as --level does, the scripted
/// player's hands on the input, one frame of the game's fixed delta per step. With --crowd M the level starts
/// with M more free units of the player's side packed round the leader, so its crowd runs the level in hundreds.
/// A first play warms up the JIT and is not timed; the second is timed frame by frame from the start of play to
/// the finish screen (or the frame cap), and reported whole and by the units alive (both sides) in the frame.
/// With --trace FILE each timed frame is written to FILE as a line (level, crowd, frame, ms, units alive, trigger
/// pairs), so the slow frames can be found in the run.
/// Usage: Vantrel.Bench level [N...] [--crowd M[,M...]] [--frames CAP] [--trace FILE]
/// </summary>
internal static class LevelFrameRun
{
    private static readonly int[] Bands = [0, 100, 200, 500, 1_000];

    public static int Run(string[] args)
    {
        var levels = new List<int>();
        var crowds = new List<int>();
        var cap = 60 * 120;
        string? tracePath = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--crowd": crowds.AddRange(args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))); break;
                case "--frames": cap = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--trace": tracePath = args[++i]; break;
                default: levels.Add(int.Parse(args[i], CultureInfo.InvariantCulture)); break;
            }
        }

        if (levels.Count == 0) levels.Add(3);
        if (crowds.Count == 0) crowds.AddRange([0, 300, 1_000]);

        Console.WriteLine($"shipped level played by the scripted player, one step of 1/60 s per frame, frames from play to the finish screen (at most {cap})");
        using var trace = tracePath == null ? null : new StreamWriter(tracePath);
        trace?.WriteLine("level crowd frame ms alive pairs");
        Console.WriteLine("level | crowd added | frames | won | units alive mean | max | frame mean | median | p90 | max | by units alive: mean / p90 (frames)");
        foreach (var level in levels)
        {
            foreach (var crowd in crowds)
            {
                Play(level, crowd, cap, timed: false, null);
                Play(level, crowd, cap, timed: true, trace);
            }
        }

        return 0;
    }

    /// <summary>
    /// The start scene with shipped level N chosen, the scripted player's hands on the input, stepped until they have
    /// clicked through the menu into play (the leader active). The host is the caller's to dispose.
    /// </summary>
    internal static (HeadlessHost Host, LoadedContent Content) StartPlay(int level)
    {
        var host = HeadlessHost.Create(frameDelta: 1f / 60f, seed: 7);
        host.World.Log.Capture = false;
        var content = host.LoadScene();
        host.StepFrames(2);
        content.Asset<FloatVariable>("levelIndex").Value = level - 1;
        content.Asset<Variable>("retryLevel").Publish();
        host.StepFrames(2);
        host.InputSource = new ScriptedPlayer(host.World);
        for (var i = 0; i < 600 && host.World.FindFirst<Player>() is not { IsActive: true }; i++) host.StepFrames(1);
        return (host, content);
    }

    private static void Play(int level, int crowd, int cap, bool timed, StreamWriter? trace)
    {
        var (host, content) = StartPlay(level);
        using var _ = host;
        var world = host.World;
        var playerSide = content.Asset<Variable>("playerSide");
        var botSide = content.Asset<Variable>("botSide");

        // The added crowd stands round the leader, to be gathered at once.
        if (crowd > 0) AddCrowd(host, content, crowd);

        var times = new List<double>(cap);
        var alive = new List<int>(cap);
        var pairs = new List<int>(cap);
        var won = false;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < cap; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.StepFrames(1);
            var t1 = Stopwatch.GetTimestamp();
            times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            alive.Add(CrowdCensus.Count(world, playerSide) + CrowdCensus.Count(world, botSide));
            pairs.Add(world.Physics.TriggerPairCount);
            if (world.FindFirst<FinishUI>() is { IsShown: true }) { won = true; break; }
            if (world.FindFirst<GameOverUI>() is { IsShown: true }) break;
        }

        if (!timed) return;
        var bands = new List<string>();
        for (var b = 0; b < Bands.Length; b++)
        {
            var low = Bands[b];
            var high = b + 1 < Bands.Length ? Bands[b + 1] : int.MaxValue;
            var inBand = Enumerable.Range(0, times.Count).Where(i => alive[i] >= low && alive[i] < high).Select(i => times[i]).ToArray();
            if (inBand.Length == 0) continue;
            var label = high == int.MaxValue ? $"{low}+" : $"{low}-{high - 1}";
            bands.Add(string.Create(CultureInfo.InvariantCulture, $"{label}: {inBand.Average():0.000} / {Percentile(inBand, 0.9):0.000} ms ({inBand.Length})"));
        }

        for (var i = 0; trace != null && i < times.Count; i++)
        {
            trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {crowd} {i} {times[i]:0.000} {alive[i]} {pairs[i]}"));
        }

        var all = times.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level} | {crowd} | {times.Count} | {(won ? "yes" : "no")} | {alive.Average():0} | {alive.Max()} | {all.Average():0.000} ms | {Percentile(all, 0.5):0.000} ms | {Percentile(all, 0.9):0.000} ms | {all.Max():0.000} ms | {string.Join("; ", bands)}"));
    }

    // Units of the player's side round the leader, each announced on the join channel as a touch announces it: the
    // leader takes them all on at once, and the scripted player launches them.
    private static void AddCrowd(HeadlessHost host, LoadedContent content, int count)
    {
        var world = host.World;
        var playerSide = content.Asset<Variable>("playerSide");
        var leader = world.FindAll<MinionController>().First(c => c.side == playerSide);
        var level = content.Asset<GameObjectVariable>("currentLevel").Value!;
        var template = content.Template("units/player");
        var centre = leader.Transform.Position;
        var side = (int)float.Ceiling(float.Sqrt(count));
        var units = new List<SceneObject>(count);
        for (var i = 0; i < count; i++)
        {
            var offset = new Vector3(((i % side) - (side / 2f)) * 0.5f, 0f, -1.5f - ((i / side) * 0.5f));
            units.Add(world.Instantiate(template, level.Transform, centre + offset, Quaternion.Identity));
        }

        host.StepFrames(1);
        var join = content.Asset<GameObjectVariable>("joinedByMinionPlayer");
        foreach (var unit in units)
        {
            join.SetValueAndPublish(unit.FindComponentBelow<Minion>()!.SceneObject);
        }
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}

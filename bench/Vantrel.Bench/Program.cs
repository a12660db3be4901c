using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Running;
using Vantrel.Bench.Physics;

namespace Vantrel.Bench;

// Every public benchmark class in this assembly is found here: add yours in its own file and pick it
// with --filter '*Name*'. The memory diagnoser is on for all of them (the budgets are about allocation).
// "triggers" instead runs the frame sampler of the trigger-crowd scenes (see FrameSampler), "crowd"
// the crowd battle (see CrowdFrameRun), "level" a shipped level played through (see LevelFrameRun), and "draw" drawing's
// own work at a crowd of figures (see DrawFrameRun).
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "triggers")
        {
            return FrameSampler.Run(args);
        }

        // The crowd battle is a scenario that changes as it runs, so it is timed frame by frame, not by BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "crowd")
        {
            return Crowd.CrowdFrameRun.Run(args[1..]);
        }

        // A shipped level played by the scripted player, timed frame by frame from play to the finish screen.
        if (args.Length > 0 && args[0] == "level")
        {
            return Levels.LevelFrameRun.Run(args[1..]);
        }

        // Collecting the draw list and building the figures' instance batches, without a window.
        if (args.Length > 0 && args[0] == "draw")
        {
            return Drawing.DrawFrameRun.Run(args[1..]);
        }

        var config = DefaultConfig.Instance.AddDiagnoser(MemoryDiagnoser.Default);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }
}

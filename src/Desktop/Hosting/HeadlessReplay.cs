using Vantrel.Engine.Audio;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Managers;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// --replay FILE --headless: the engine's own loop with the silent audio backend and no window (no display, no
/// raylib), stepped through every recorded frame; prints the state hashes and says whether the last one is the
/// recorded one. Exit codes: 0 equal, 1 the replay or the content cannot be used, 3 the run ended elsewhere.
/// </summary>
public static class HeadlessReplay
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        var content = ContentFolder.Locate();
        var replay = ReplayStart.Open(options.ReplayPath!, content, options.IgnoreDigest, out var error, out var warning, out var folder);
        if (replay == null || folder == null)
        {
            errors.WriteLine($"Vantrel: {error}");
            return 1;
        }

        try
        {
            using var logFile = new FileLogSink(Path.Combine(folder, DesktopApp.LogFileName));
            // The same start-up as the window's, with the silent backend in place of the sound device.
            var worldOptions = new WorldOptions { Seed = replay.Seed, DataFolder = folder, Audio = new SilentAudioBackend(), GameAssemblies = new[] { typeof(ManagerSO).Assembly } };
            using var world = WorldStartup.Start(worldOptions, new[] { typeof(DesktopApp).Assembly }, started =>
            {
                started.Log.AddSink(logFile);
                started.Log.AddSink(new ConsoleWarnings());
                if (warning != null) started.Log.Warning(warning);
            });
            var hashes = new StateHashReport(options.HashEvery, output);
            LoadedContent loaded;
            try
            {
                // Levels built when first played, as in the window, so the steps cost what they cost there.
                hashes.Content = loaded = ContentLoader.LoadGame(world, content, replay.Scene, buildOnUse: ContentLoader.IsLevel);
            }
            catch (ContentException e)
            {
                errors.WriteLine($"Vantrel: the replay's scene cannot start: {e.Errors.Count} content error(s)");
                return 1;
            }

            world.Log.Info($"Replaying {Path.GetFileName(options.ReplayPath)}: {replay.Frames.Count} frames of {replay.Scene}, seed {replay.Seed}, recorded on {replay.Runtime}");
            var player = new ReplayPlayer(replay);
            var limit = options.Frames ?? int.MaxValue;
            var cost = new StepCost();
            while (player.Played < limit)
            {
                var meter = StepMeter.Start();
                if (!player.StepNext(world)) break;
                if (loaded.BuildErrors.Count > 0)
                {
                    errors.WriteLine($"Vantrel: the replay reached a level with {loaded.BuildErrors.Count} content error(s), listed in the log");
                    return 1;
                }

                meter.Stop(cost, player.Played);
                hashes.AfterStep(world);
            }

            world.Log.Info(cost.ToString());
            world.Log.Info(cost.AllHitches());
            output.WriteLine(cost.ToString());
            output.WriteLine(cost.AllHitches());

            var hash = hashes.Final(world);
            return ReplayStart.Verdict(replay, hash, player.Played, line =>
            {
                output.WriteLine(line);
                world.Log.Info(line);
            });
        }
        finally
        {
            ReplayStart.RemoveDataFolder(folder);
        }
    }
}

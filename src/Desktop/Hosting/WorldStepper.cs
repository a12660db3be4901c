using Raylib_cs;
using Vantrel.Autoplay;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Turns the loop's passes into world steps. A replay steps one recorded step per pass, at the rate it was recorded
/// at (live input only reaches the host's keys); with --frames every pass is exactly one step of the fixed delta;
/// otherwise real time is paced into steps at the clock's target frame rate, and the loop sleeps to that rate.
/// Paused, nothing steps.
/// </summary>
internal sealed class WorldStepper(
    RaylibInput input, GameWindow window, bool fixedFrames, ReplayPlayer? replay, ReplayWriter? recorder, StateHashReport hashes, ScriptedPlayer? autoplayer)
{
    private const float FixedFrameDelta = 1f / 60f;

    private readonly LoopPacer pacer = new();

    public void Pass(World w, bool paused)
    {
        if (replay != null)
        {
            window.SetTargetFps(fixedFrames ? 0 : Math.Max(w.Clock.TargetFrameRate, 0));
            if (!paused && replay.StepNext(w)) hashes.AfterStep(w);
            return;
        }
        if (fixedFrames)
        {
            window.SetTargetFps(0);
            if (!paused) Step(w, FixedFrameDelta);
            return;
        }

        window.SetTargetFps(Math.Max(w.Clock.TargetFrameRate, 0));
        if (paused)
        {
            pacer.Reset();
            return;
        }
        var delta = LoopPacer.StepDelta(w.Clock.TargetFrameRate);
        var steps = pacer.Advance(Raylib.GetFrameTime(), delta);
        for (var i = 0; i < steps; i++)
        {
            Step(w, delta);
            input.ConsumeMovement();
        }
    }

    private void Step(World w, float delta)
    {
        // The scripted player writes the same snapshot the devices do, so a recording of it replays as any other.
        autoplayer?.Fill(input.Snapshot);
        recorder?.Frame(delta, w.Screen, input.Snapshot);
        w.SetInput(input.Snapshot);
        w.Step(delta);
        hashes.AfterStep(w);
        if (recorder is { Full: true })
        {
            recorder.Finish(hashes.Compute(w));
            w.Log.Warning($"Recording to {recorder.Path} ends at {recorder.Frames} frames, the most a replay holds; the game goes on unrecorded");
        }
    }
}

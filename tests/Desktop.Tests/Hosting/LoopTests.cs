/*
 * Pins down the timing and pointer rules of the frame loop with made-up times and positions, so no
 * window or real clock is involved. Both LoopPacer and PointerTracker remember earlier calls, so
 * the order of calls within a test is part of what it checks.
 */
using System.Numerics;
using Vantrel.Desktop.Hosting;

namespace Vantrel.Desktop.Tests.Hosting;

public sealed class LoopTests
{
    [Fact]
    public void Real_time_becomes_whole_steps_and_the_remainder_carries_over()
    {
        var pacer = new LoopPacer();
        const float step = 1f / 60f;

        Assert.Equal(0, pacer.Advance(0.010f, step));
        Assert.Equal(1, pacer.Advance(0.010f, step));   // 20 ms owed: one step, 3.3 ms left
        // The 3.3 ms left over plus 30 ms lands right on two steps, so this line is sensitive to
        // how the pacer handles float rounding.
        Assert.Equal(2, pacer.Advance(0.030f, step));   // 33.3 ms owed
        Assert.Equal(0, pacer.Advance(0.0f, step));
    }

    [Fact]
    public void A_stall_is_clamped_not_replayed()
    {
        var pacer = new LoopPacer();

        // Five seconds owe 300 steps; the pass is capped and the rest dropped, which the zero on
        // the next call confirms.
        Assert.Equal(LoopPacer.MaxStepsPerPass, pacer.Advance(5f, 1f / 60f));
        Assert.Equal(0, pacer.Advance(0.001f, 1f / 60f));
    }

    [Fact]
    public void A_pause_forgets_time_owed()
    {
        var pacer = new LoopPacer();
        pacer.Advance(0.016f, 1f / 30f);
        // Without the reset, 16 ms + 20 ms = 36 ms would exceed the 33.3 ms step and the next call
        // would return 1.
        pacer.Reset();

        Assert.Equal(0, pacer.Advance(0.02f, 1f / 30f));
    }

    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(30, 1f / 30f)]
    [InlineData(0, 1f / 60f)]   // no target
    [InlineData(-1, 1f / 60f)]
    public void The_step_follows_the_target_frame_rate(int target, float expected) =>
        Assert.Equal(expected, LoopPacer.StepDelta(target), 6);

    [Fact]
    public void Drag_movement_counts_only_while_held_on_consecutive_frames()
    {
        // A move counts only when this frame and the one before are both held, so the jump to
        // (900, 100) is dropped but still becomes the base for the next difference, (5, -2).
        var tracker = new PointerTracker();

        Assert.Equal(Vector2.Zero, tracker.Update(new Vector2(500, 300), held: false)); // first frame: no jump
        Assert.Equal(Vector2.Zero, tracker.Update(new Vector2(510, 300), held: false)); // hovering
        Assert.Equal(Vector2.Zero, tracker.Update(new Vector2(900, 100), held: true));  // pressed after a warp
        Assert.Equal(new Vector2(5, -2), tracker.Update(new Vector2(905, 98), held: true));
        Assert.Equal(Vector2.Zero, tracker.Update(new Vector2(950, 98), held: false));  // released
    }
}

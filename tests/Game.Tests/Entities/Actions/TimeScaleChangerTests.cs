/*
 * Checks how TimeScaleChanger eases the world clock's time scale to a target, holds it and eases
 * it back, by stepping a headless host in 0.01 s frames and reading the scale and the log at
 * chosen frames. A test builds its own host, sets fields on one or two changers, calls
 * ChangeTimeScale or Revert and steps on. Clock and log belong to the host's world, so two
 * changers in one test compete for the same scale. Frame counts run from the ChangeTimeScale call,
 * so an added or moved step shifts what later asserts see.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class TimeScaleChangerTests
{
    // 0.01 s frames: the 0.701 s hold ends between frame 70 and frame 71.
    private static HeadlessHost Host() => HeadlessHost.Create(frameDelta: 0.01f);

    /// <summary>
    /// The object's name ends the changer's log lines, which is why the log asserts spell out
    /// "Slowmo". The frame stepped here passes before the caller's change, so it counts towards
    /// neither the easing nor the hold.
    /// </summary>
    private static TimeScaleChanger Changer(HeadlessHost host, string name = "Slowmo")
    {
        var changer = host.World.CreateObject(name).AddComponent<TimeScaleChanger>();
        host.StepFrames(1);
        return changer;
    }

    private static string[] Lines(HeadlessHost host) => host.World.Log.Lines.Select(l => l.Text).ToArray();

    [Fact]
    public void Defaults_ease_to_half_hold_and_at_0_701_s_of_real_time_ease_back_with_the_three_log_lines()
    {
        using var host = Host();
        var changer = Changer(host);
        changer.debug = true;
        var clock = host.World.Clock;

        changer.ChangeTimeScale();
        Assert.Equal(["TimeScale = 0.5 --- Slowmo"], Lines(host));
        // The first line is logged inside the call, while the scale still stands at 1: the easing
        // needs a frame to move it.
        Assert.Equal(1f, clock.TimeScale);

        // The default easing takes 20 frames (0.2 s), so after 10 the scale is on its way and
        // after 20 it is exactly 0.5.
        host.StepFrames(10);
        Assert.InRange(clock.TimeScale, 0.5f, 0.99f);
        host.StepFrames(10);
        Assert.Equal(0.5f, clock.TimeScale);

        host.StepFrames(50);   // 0.70 s after the call: still holding
        Assert.Equal(0.5f, clock.TimeScale);
        Assert.Single(Lines(host));

        host.StepFrames(1);    // 0.71 s: the revert has begun
        Assert.Equal("Reverting timeScale --- Slowmo", Lines(host)[1]);
        Assert.InRange(clock.TimeScale, 0.5001f, 0.99f);

        host.StepFrames(18);   // the revert steps from the frame it began in: 20 steps of 0.01 s
        // One frame plus 18 makes 19 of the 20 revert steps, so the closing log line must still be
        // missing; the next frame brings it.
        Assert.Equal(2, Lines(host).Length);
        host.StepFrames(1);
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(["TimeScale = 0.5 --- Slowmo", "Reverting timeScale --- Slowmo", "Timescale = 1 --- Slowmo"], Lines(host));
        Assert.All(host.World.Log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public void The_change_runs_on_real_time_so_a_deep_slowdown_still_arrives_on_time()
    {
        using var host = Host();
        var changer = Changer(host);
        changer.targetScale = 0.01f;
        changer.setPermanent = true;

        changer.ChangeTimeScale();
        // Twenty frames are 0.2 s of real time. Paced by the scaled clock, the easing would slow
        // itself down as the scale neared 0.01 and would not be there yet.
        host.StepFrames(20);

        Assert.Equal(0.01f, host.World.Clock.TimeScale, 1e-6f);
    }

    [Theory]
    [InlineData(false, true, true, false)]   // component disabled
    [InlineData(true, false, true, false)]   // its object switched off
    [InlineData(true, true, false, true)]    // only a parent switched off: its own flag decides
    public void A_change_needs_the_component_enabled_and_its_object_s_own_flag_on(bool enabled, bool active, bool parentActive, bool changes)
    {
        using var host = Host();
        var parent = host.World.CreateObject("parent");
        // Built without Changer because it needs a parent, and so that the flags are set before
        // any frame has run.
        var changer = host.World.CreateObject("Slowmo", parent).AddComponent<TimeScaleChanger>();
        changer.debug = true;
        changer.Enabled = enabled;
        changer.SceneObject.SetActive(active);
        parent.SetActive(parentActive);

        changer.ChangeTimeScale();
        host.StepFrames(30);

        // Thirty frames lie past the 20-frame easing but before the revert at 0.701 s, so a change
        // that ran shows 0.5 and just its opening log line.
        Assert.Equal(changes ? 0.5f : 1f, host.World.Clock.TimeScale);
        Assert.Equal(changes ? 1 : 0, host.World.Log.Lines.Count);
    }

    [Fact]
    public void A_permanent_change_holds_until_Revert()
    {
        using var host = Host();
        var changer = Changer(host);
        changer.setPermanent = true;
        changer.targetScale = 2f;

        changer.ChangeTimeScale();
        // Three seconds, well past the 0.701 s at which a change that is not permanent starts
        // back.
        host.StepFrames(300);
        Assert.Equal(2f, host.World.Clock.TimeScale);

        changer.Revert();
        host.StepFrames(20);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        // The debug flag was not set in this test, so neither the change nor the revert may log.
        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void Revert_during_the_hold_eases_to_1_and_the_later_automatic_revert_finds_it_there()
    {
        using var host = Host();
        var changer = Changer(host);
        changer.debug = true;
        var clock = host.World.Clock;
        changer.ChangeTimeScale();
        host.StepFrames(30);

        changer.Revert();
        // By frame 30 the 20-frame forward tween is over. The field reads inactive even though the
        // revert's easing still has its 20 frames to go, so it cannot be used to tell whether a
        // revert is running.
        Assert.False(changer.tween.IsActive);
        host.StepFrames(20);
        Assert.Equal(1f, clock.TimeScale);

        // 30 + 20 + 21 = 71 frames since the call. A manual Revert leaves the automatic one
        // pending, and that one still logs both of its lines.
        host.StepFrames(21);   // past 0.701 s: the automatic revert runs from 1 to 1
        Assert.Equal("Reverting timeScale --- Slowmo", Lines(host)[^1]);
        Assert.Equal(1f, clock.TimeScale);
        host.StepFrames(20);
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal("Timescale = 1 --- Slowmo", Lines(host)[^1]);
    }

    [Fact]
    public void Destroying_the_object_during_the_hold_cancels_the_revert_and_the_game_stays_slow()
    {
        using var host = Host();
        var changer = Changer(host);
        changer.debug = true;
        changer.ChangeTimeScale();
        host.StepFrames(30);

        host.World.Destroy(changer.SceneObject);
        // 230 frames after the call the revert would be long done; the single log line shows that
        // it never began.
        host.StepFrames(200);

        Assert.Equal(0.5f, host.World.Clock.TimeScale);
        Assert.Single(Lines(host));
    }

    [Fact]
    public void The_forward_tween_outlives_its_changer()
    {
        using var host = Host();
        var changer = Changer(host);
        changer.ChangeTimeScale();
        host.StepFrames(5);

        // Destroyed after 5 of the 20 easing frames: the scale still arrives at 0.5, so the tween
        // does not depend on the object.
        host.World.Destroy(changer.SceneObject);
        host.StepFrames(30);

        Assert.Equal(0.5f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void A_new_change_stops_the_time_scale_tween_still_running_so_only_one_drives_the_scale()
    {
        using var host = Host();
        var slow = Changer(host, "slow");
        slow.targetScale = 0.2f;
        slow.setTime = 1f;
        slow.setPermanent = true;
        var fast = Changer(host, "fast");
        fast.targetScale = 2f;
        fast.setTime = 0.2f;
        fast.setPermanent = true;
        var clock = host.World.Clock;

        slow.ChangeTimeScale();
        // The slow change needs 100 frames and is cut off after 10. The checks below reach frame
        // 130, where a surviving slow tween would have pulled the scale to 0.2.
        host.StepFrames(10);
        fast.ChangeTimeScale();
        Assert.False(slow.tween.IsActive);

        host.StepFrames(20);
        Assert.Equal(2f, clock.TimeScale);
        host.StepFrames(100);   // the slow changer's tween would have ended by now had it kept running
        Assert.Equal(2f, clock.TimeScale);

        // The same holds for one changer called twice: the second change takes over from the first.
        fast.targetScale = 0.5f;
        fast.ChangeTimeScale();
        // Kept in a local because the next call puts a new tween in the field, and the one to
        // check is the one displaced.
        var second = fast.tween;
        fast.targetScale = 3f;
        fast.ChangeTimeScale();
        Assert.False(second.IsActive);
        host.StepFrames(20);
        Assert.Equal(3f, clock.TimeScale);
    }

    [Fact]
    public void Another_changer_s_automatic_revert_takes_over_from_a_running_change()
    {
        using var host = Host();
        var brief = Changer(host, "brief");
        brief.setFor = 0f;
        brief.setTime = 0.1f;
        var longChange = Changer(host, "long");
        longChange.targetScale = 0.25f;
        longChange.setTime = 2f;
        longChange.setPermanent = true;

        brief.ChangeTimeScale();
        host.StepFrames(5);
        longChange.ChangeTimeScale();
        host.StepFrames(10);   // brief's revert fires at 0.101 s and stops the long change
        // The long change has run 10 of its 200 frames, so an inactive tween here was stopped, not
        // finished.
        Assert.False(longChange.tween.IsActive);

        host.StepFrames(30);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }
}

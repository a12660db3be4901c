/*
 * Checks how mouse and touch input become fingers that go down, update, lift and later expire.
 * Most tests call Record to log the finger events as strings, inject input through host.Input,
 * step frames and compare the log in order. Record has to run before the input is stepped, or the
 * first events are missed.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Tests.UI;

namespace Vantrel.Engine.Tests.Input;

public sealed class TouchInputTests
{
    /// <summary>
    /// Handlers append to the returned list as events fire, so the caller can keep the reference
    /// and read it after stepping. The horizontal delta is logged in scaled units, not pixels.
    /// </summary>
    private static List<string> Record(HeadlessHost host)
    {
        var events = new List<string>();
        var touch = TouchInput.Of(host.World);
        touch.FingerDown += f => events.Add($"down {f.Index}");
        touch.FingerUpdate += f => events.Add($"update {f.Index} {f.ScaledDelta.X:0.##}");
        touch.FingerUp += f => events.Add($"up {f.Index}");
        touch.FingerExpired += f => events.Add($"expired {f.Index}");
        return events;
    }

    [Fact]
    public void The_mouse_is_finger_0_down_updated_while_held_up_then_expired()
    {
        using var host = HeadlessHost.Create();
        var events = Record(host);

        host.Input.Press(new Vector2(500, 300));
        host.StepFrames(1);
        host.Input.MovePointer(new Vector2(4.8f, 0));   // 4.8 px at 96 dpi is 10 at the reference 200
        host.StepFrames(1);
        host.StepFrames(1);                              // resting: updated with no movement
        host.Input.Release();
        host.StepFrames(1);
        host.StepFor(TouchInput.ExpireSeconds);

        // The press frame yields both a down and an update, the release frame just an up.
        Assert.Equal(new[] { "down 0", "update 0 0", "update 0 10", "update 0 0", "up 0", "expired 0" }, events);
    }

    [Fact]
    public void Going_down_again_before_expiry_keeps_the_record()
    {
        using var host = HeadlessHost.Create();
        var events = Record(host);

        host.Input.Press(new Vector2(10, 10));
        host.StepFrames(1);
        host.Input.Release();
        // Three frames are far short of the half second, so the second press finds the lifted
        // record still there. Hence two downs but a single expiry.
        host.StepFrames(3);
        host.Input.Press();
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);
        host.StepFor(1f);

        Assert.Equal(1, events.Count(e => e == "expired 0"));
        Assert.Equal(2, events.Count(e => e == "down 0"));
    }

    [Fact]
    public void Touches_are_fingers_of_their_own_ids_and_a_vanished_one_is_lifted()
    {
        using var host = HeadlessHost.Create();
        var events = Record(host);

        host.Input.SetTouches(new Touch(3, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), new Touch(7, new Vector2(200, 100), Vector2.Zero, TouchPhase.Began));
        host.StepFrames(1);
        // Touch 3 is simply absent from this report, with no ended phase, and that alone must lift
        // it.
        host.Input.SetTouches(new Touch(7, new Vector2(204.8f, 100), new Vector2(4.8f, 0), TouchPhase.Moved));
        host.StepFrames(1);

        Assert.Equal(new[] { "down 3", "update 3 0", "down 7", "update 7 0", "update 7 10", "up 3" }, events);
        // Finger 3 has left Fingers as soon as it is lifted, although its expiry has not been
        // raised yet.
        Assert.Single(TouchInput.Of(host.World).Fingers);
    }

    [Fact]
    public void A_finger_knows_whether_it_is_over_the_canvas()
    {
        using var host = HeadlessHost.Create();
        var canvas = CanvasFixture.Canvas(host);
        CanvasFixture.Button(canvas.SceneObject);
        var over = new List<bool>();
        TouchInput.Of(host.World).FingerUpdate += f => over.Add(f.IsOverGui);

        // FingerUpdate fires in the press frame as well as the move frame, which gives one sample
        // for each position.
        host.Input.Press(new Vector2(640, 80));
        host.StepFrames(1);
        host.Input.MovePointerTo(new Vector2(640, 500));
        host.StepFrames(1);

        Assert.Equal(new[] { true, false }, over);
    }

    [Fact]
    public void A_lifted_record_expires_after_the_full_half_second_of_real_time()
    {
        using var host = HeadlessHost.Create();
        var events = Record(host);
        host.World.Clock.TimeScale = 0;   // real time, not game time

        host.Input.Press(new Vector2(10, 10));
        host.StepFrames(1);
        host.Input.Release();
        // The half second is counted from this frame, in which the lift is seen, so the 29 frames
        // that follow fall one short of it.
        host.StepFrames(1);
        host.StepFrames(29);                             // 29/60 s after the lift
        Assert.DoesNotContain("expired 0", events);
        host.StepFrames(1);                              // 30/60 s

        Assert.Contains("expired 0", events);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_others_still_hear_the_finger()
    {
        using var host = HeadlessHost.Create();
        host.DeclareException<InvalidOperationException>();
        // Subscribed before Record's handlers, so a plain event call would stop here and never
        // reach them. The logged "down 0" shows that each handler is called on its own.
        TouchInput.Of(host.World).FingerDown += _ => throw new InvalidOperationException("handler fault");
        var events = Record(host);

        host.Input.Press(new Vector2(10, 10));
        host.StepFrames(1);

        Assert.Equal(new[] { "down 0", "update 0 0" }, events);
        Assert.Single(host.Exceptions);
    }
}

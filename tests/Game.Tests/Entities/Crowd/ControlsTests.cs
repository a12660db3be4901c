/*
 * Steers a character by pointer, keys, pad stick and d-pad and checks its path, its animation and
 * the joystick it shows. The first tests run at the host's default frame rate, with Begin, Frame
 * and End hiding which device is used. The later ones take their host and character from At and
 * step through Steps, so the same seconds of input play at 30, 60 and 144 frames a second and must
 * land in the same ranges. Keys and stick run at up to 14 units a second and ease in and out, the
 * joystick at up to 22 with a dead stop, and pointer following moves by distance instead of speed.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class ControlsTests
{
    /// <summary>
    /// Device and direction in one value, so that one theory covers them all; the names ending in
    /// Right run along +X, those ending in Up along +Z.
    /// </summary>
    public enum Steer
    {
        DragRight,
        KeyRight,
        KeyD,
        StickRight,
        DpadRight,
        DragUp,
        KeyUp,
        KeyW,
        StickUp,
    }

    /// <summary>
    /// Starts an input that then stays down. For a drag this is just the press; the pushing comes
    /// from Frame, so Begin alone does not steer in those two cases.
    /// </summary>
    private static void Begin(HeadlessHost host, Steer steer)
    {
        var input = host.Input;
        switch (steer)
        {
            case Steer.DragRight or Steer.DragUp:
                input.Hold(new Vector2(640, 360));
                break;
            case Steer.KeyRight: input.KeyDown(Key.Right); break;
            case Steer.KeyD: input.KeyDown(Key.D); break;
            case Steer.KeyUp: input.KeyDown(Key.Up); break;
            case Steer.KeyW: input.KeyDown(Key.W); break;
            case Steer.StickRight: input.SetPadAxis(PadAxis.LeftX, 1f); break;
            case Steer.StickUp: input.SetPadAxis(PadAxis.LeftY, 1f); break;
            case Steer.DpadRight: input.PadButtonDown(PadButton.DpadRight); break;
        }
    }

    // A drag moves the pointer every frame; keys and sticks are simply held.
    private static void Frame(HeadlessHost host, Steer steer)
    {
        // Six points a frame add up to 360 over the 60 frames of the theory, far more than the 36
        // points that bring the joystick close to full push.
        if (steer == Steer.DragRight)
        {
            host.Input.MovePointer(new Vector2(6, 0));
        }
        else if (steer == Steer.DragUp)
        {
            host.Input.MovePointer(new Vector2(0, 6));
        }

        host.StepFrames(1);
    }

    /// <summary>
    /// Lets go of everything Begin can press, whichever case it was; a new Steer value with another
    /// key has to be released here as well. Disconnecting the pad ends both the stick and the
    /// d-pad.
    /// </summary>
    private static void End(HeadlessHost host) =>
        host.Input.Release().KeyUp(Key.Right).KeyUp(Key.D).KeyUp(Key.Up).KeyUp(Key.W).DisconnectPad();

    [Theory]
    [InlineData(Steer.DragRight, 1, 0)]
    [InlineData(Steer.KeyRight, 1, 0)]
    [InlineData(Steer.KeyD, 1, 0)]
    [InlineData(Steer.StickRight, 1, 0)]
    [InlineData(Steer.DpadRight, 1, 0)]
    [InlineData(Steer.DragUp, 0, 1)]
    [InlineData(Steer.KeyUp, 0, 1)]
    [InlineData(Steer.KeyW, 0, 1)]
    [InlineData(Steer.StickUp, 0, 1)]
    public void One_second_of_steering_runs_the_character_that_way_then_idles(Steer steer, int dx, int dz)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        // Wide enough that the ground's edge cannot cut a run short: a second at top speed covers
        // 22 units.
        var controls = arena.Character(minX: -100, maxX: 100, minZ: -100, maxZ: 100);
        var animator = controls.animator!;
        host.StepFrames(1);

        Begin(host, steer);
        var positions = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            Frame(host, steer);
            positions.Add(controls.model!.Position);
            // Checked from the first frame on, so the running animation must start at once and at
            // normal speed, even while keys and stick are still easing in.
            Assert.Equal("running", animator.CurrentState);
            Assert.Equal(1f, animator.Speed);
        }

        // Keys and sticks ease out within a fraction of a second; the joystick stops at once.
        End(host);
        // A third of a second covers the ease-out; ten more frames then prove that the character
        // really stands still.
        host.StepFrames(20);
        var stopped = controls.model!.Position;
        host.StepFrames(10);

        var end = positions[^1];
        var along = (end.X * dx) + (end.Z * dz);
        // Swapping dx and dz picks the axis the input should leave alone: for a run to the right
        // (1, 0) this is Z, for a run up (0, 1) it is X.
        var across = (end.X * dz) + (end.Z * dx);
        // Wide enough for both speeds: keys and sticks cover at most 14 units in the second, the
        // joystick at most 22.
        Assert.InRange(along, 5f, 22f);
        Assert.Equal(0f, across, 3);
        // Neighbouring frames may lie no further apart than one frame at top speed, 22 / 60 or
        // about 0.37 units, so a jump fails even if the end point is right.
        Assert.All(positions.Zip(positions.Skip(1)), p => Assert.InRange(Vector3.Distance(p.First, p.Second), 0f, (22f / 60f) + 1e-4f));
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(stopped, controls.model.Position);
    }

    [Fact]
    public void The_character_never_leaves_the_ground_rectangle()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var controls = arena.Character(minX: -2, maxX: 3, minZ: -1, maxZ: 4);
        host.StepFrames(1);

        foreach (var key in new[] { Key.Right, Key.Up, Key.Left, Key.Down })
        {
            host.Input.KeyDown(key);
            // Forty frames are two thirds of a second, enough at 14 units a second to cross the
            // 5-unit rectangle and keep pushing against its edge.
            for (var i = 0; i < 40; i++)
            {
                host.StepFrames(1);
                var p = controls.model!.Position;
                Assert.InRange(p.X, -2f, 3f);
                Assert.InRange(p.Z, -1f, 4f);
            }

            host.Input.KeyUp(key);
        }

        // Left and Down were held last, so the tour ends in the corner of minX and minZ.
        Assert.Equal(new Vector3(-2, 0, -1), controls.model!.Position, new ToleranceComparer(0.05f));
    }

    [Fact]
    public void A_disabled_joystick_moves_and_plays_nothing_and_resets_the_playback_speed()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var controls = arena.Character();
        host.StepFrames(1);
        // Set to an odd value first, so that the final check for 1 shows a reset and not merely an
        // untouched default.
        controls.animator!.Speed = 0.3f;
        controls.Enabled = false;

        // Key and pointer are both used, as disabling has to silence every way of steering tried
        // here.
        host.Input.KeyDown(Key.Right);
        host.Input.Hold(new Vector2(100, 100));
        for (var i = 0; i < 30; i++)
        {
            host.Input.MovePointer(new Vector2(5, 0));
            host.StepFrames(1);
        }

        Assert.Equal(Vector3.Zero, controls.model!.Position);
        Assert.Equal("idle", controls.animator.CurrentState);
        Assert.Equal(1f, controls.animator.Speed);
    }

    [Fact]
    public void The_joystick_is_two_objects_under_the_character_and_the_model_turns_after_a_moment()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var controls = arena.Character(minX: -100, maxX: 100);
        host.StepFrames(1);
        Assert.Equal("Joistik", controls.JoystickBase!.SceneObject.Name);
        Assert.Same(controls.model, controls.JoystickBase.Parent);
        Assert.Equal("JoistikTop", controls.JoystickKnob!.SceneObject.Name);

        host.Input.KeyDown(Key.Right);
        host.StepFrames(3); // 0.05 s
        // After three frames the character is under way, but the visible model has not begun to
        // turn; a second later it faces about 90 degrees, along +X.
        Assert.Equal(Quaternion.Identity, controls.visualModel!.LocalRotation);
        host.StepFor(1f);
        Assert.InRange(controls.visualModel.EulerAngles.Y, 80f, 100f);
        // The knob leans the way the character is steered, even when the input is a key.
        Assert.True(controls.JoystickKnob.Position.X > controls.JoystickBase.Position.X);
    }

    [Fact]
    public void A_pad_stick_inside_its_dead_zone_does_not_steer()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var controls = arena.Character();
        host.StepFrames(1);

        // A push of 0.15 has to count as no input at all; half a second would show even a slow
        // drift.
        host.Input.SetPadAxis(PadAxis.LeftX, 0.15f);
        host.StepFor(0.5f);

        Assert.Equal(Vector3.Zero, controls.model!.Position);
        Assert.Equal("idle", controls.animator!.CurrentState);
    }

    public static TheoryData<int> FrameRates => new() { 30, 60, 144 };

    // Scripted steering at one frame rate: the frames of a span of seconds, each with its share of a drag.
    private static void Steps(HeadlessHost host, double seconds, Vector2 drag = default)
    {
        var frames = (int)Math.Round(seconds / host.World.Clock.DeltaTime);
        for (var i = 0; i < frames; i++)
        {
            if (drag != Vector2.Zero)
            {
                host.Input.MovePointer(drag / frames);
            }

            host.StepFrames(1);
        }
    }

    /// <summary>
    /// Hands the host over undisposed, so the caller has to dispose it. The steering scheme is set
    /// both ways, so no test leans on the default preference, and one frame runs before any input.
    /// </summary>
    private static (HeadlessHost Host, Controls Controls) At(int fps, bool byPointer = false)
    {
        var host = HeadlessHost.Create(frameDelta: 1f / fps);
        var arena = Fixtures.Arena(host);
        var controls = arena.Character(minX: -100, maxX: 100, minZ: -100, maxZ: 100);
        host.World.Preferences.PointerSteering = byPointer;
        host.StepFrames(1);
        return (host, controls);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_key_eases_the_character_in_and_stops_it_within_a_fraction_of_a_second_whatever_the_frame_rate(int fps)
    {
        var (host, controls) = At(fps);
        using var _ = host;
        var model = controls.model!;

        // A short tap: a tenth of a second.
        host.Input.KeyDown(Key.Right);
        Steps(host, 0.1);
        host.Input.KeyUp(Key.Right);
        Steps(host, 0.3);
        var tap = model.Position.X;
        Steps(host, 0.2);
        Assert.Equal(tap, model.Position.X); // stopped within 0.3 s of the release
        // At full speed throughout, a tenth of a second would give 1.4 units; easing in costs more
        // than easing out gives back.
        Assert.InRange(tap, 0.5f, 1f);

        // A quarter of a second, and a held second: it has eased up to its speed and keeps it.
        host.Input.KeyDown(Key.Right);
        Steps(host, 0.25);
        host.Input.KeyUp(Key.Right);
        Steps(host, 0.3);
        var quarter = model.Position.X - tap;
        // Full speed from the start would make 3.5 units, so the range leaves room for the easing
        // but not for its absence.
        Assert.InRange(quarter, 2.1f, 2.7f);

        var from = model.Position.X;
        host.Input.KeyDown(Key.Right);
        Steps(host, 0.5);
        var half = model.Position.X;
        Steps(host, 0.5);
        // Only the second half of the held second is measured, once the easing is over: 7 units,
        // with 2 percent allowed below and almost nothing above.
        Assert.InRange(model.Position.X - half, 14f * 0.5f * 0.98f, 14f * 0.5f + 0.01f); // full speed, no more
        host.Input.KeyUp(Key.Right);
        Steps(host, 0.3);
        Assert.InRange(model.Position.X - from, 12.4f, 13.2f);
        Assert.Equal(0f, model.Position.Z, 4);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_stick_eases_in_as_the_keys_do_at_the_share_of_speed_it_is_pushed(int fps)
    {
        var (host, controls) = At(fps);
        using var _ = host;
        host.Input.SetPadAxis(PadAxis.LeftY, 0.5f);
        Steps(host, 1);
        var half = controls.model!.Position.Z;
        host.Input.SetPadAxis(PadAxis.LeftY, 1f);
        Steps(host, 1);
        host.Input.DisconnectPad();
        Steps(host, 0.3);

        // Half a push aims for 7 units a second, and easing in takes 10 to 20 percent off the
        // first second.
        Assert.InRange(half, 7f * 0.8f, 7f * 0.9f);
        Assert.InRange(controls.model.Position.Z - half, 13f, 14f);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Following_the_pointer_the_character_moves_by_what_the_pointer_moved_and_stops_when_it_stops(int fps)
    {
        var (host, controls) = At(fps, byPointer: true);
        using var _ = host;
        var model = controls.model!;
        host.Input.Hold(new Vector2(640, 360));
        // The press gets a frame of its own, so the drag that follows is measured from a settled
        // starting point.
        host.StepFrames(1);

        Steps(host, 1.0 / 6, new Vector2(100, 0)); // 100 points right in a sixth of a second
        Steps(host, 0.4);
        var moved = model.Position;
        Steps(host, 0.5);                          // the pointer rests, the button still down
        Assert.Equal(moved, model.Position);
        // 100 points at 0.022 make 2.2 units. The character may end a touch short but never
        // beyond.
        Assert.InRange(moved.X, 2.15f, 2.2f);      // 0.022 ground units a point
        Assert.Equal(0f, moved.Z, 3);
        Assert.False(controls.JoystickHeld);       // no joystick is drawn for this scheme

        Steps(host, 0.5, new Vector2(0, 50));      // slowly up: it keeps pace
        // 50 points come to 1.1 units. At the end of the drag it may still trail by up to 0.15;
        // the check after the release shows that the rest is made up, not dropped.
        Assert.InRange(model.Position.Z, 0.95f, 1.1f);
        host.Input.Release();
        Steps(host, 0.3);
        Assert.InRange(model.Position.Z, 1.09f, 1.1f);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_joystick_runs_the_character_on_at_full_speed_while_the_finger_rests_and_shows_where_and_which_way(int fps)
    {
        var (host, controls) = At(fps);
        using var _ = host;
        var model = controls.model!;
        host.Input.Hold(new Vector2(300, 200));
        host.StepFrames(1);
        Assert.True(controls.JoystickHeld);
        // The joystick centres on the point pressed, not on a fixed place on the screen.
        Assert.Equal(new Vector2(300, 200), controls.JoystickCentre);

        Steps(host, 1.0 / 6, new Vector2(36, 0));  // a 36-point drag, then the finger rests
        Steps(host, 0.25);
        // Measured after the drag and a quarter second of rest, so what follows comes from the
        // held push alone: 22 units a second for half a second, 11 units.
        var from = model.Position.X;
        Steps(host, 0.5);
        Assert.InRange(model.Position.X - from, 22f * 0.5f * 0.95f, 22f * 0.5f + 0.01f);
        Assert.InRange(controls.JoystickPush.X, 0.95f, 1f);
        Assert.Equal(0f, controls.JoystickPush.Y, 2);

        host.Input.Release();
        host.StepFrames(1);
        // Read one frame after the release, so that frame may still move the character; from there
        // on the position has to be exactly the same.
        var released = model.Position;
        Steps(host, 0.3);
        Assert.Equal(released, model.Position); // the joystick stops the moment the finger lifts
        Assert.False(controls.JoystickHeld);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal yet would hash differently, so a constant is
        /// the one hash that keeps equal values equal.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}

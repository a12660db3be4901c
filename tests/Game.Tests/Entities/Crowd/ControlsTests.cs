using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class ControlsTests
{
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
        var controls = arena.Character(minX: -100, maxX: 100, minZ: -100, maxZ: 100);
        var animator = controls.animator!;
        host.StepFrames(1);

        Begin(host, steer);
        var positions = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            Frame(host, steer);
            positions.Add(controls.model!.Position);
            Assert.Equal("running", animator.CurrentState);
            Assert.Equal(1f, animator.Speed);
        }

        End(host);
        host.StepFrames(1);
        var stopped = controls.model!.Position;
        host.StepFrames(10);

        var end = positions[^1];
        var along = (end.X * dx) + (end.Z * dz);
        var across = (end.X * dz) + (end.Z * dx);
        Assert.InRange(along, 5f, 22f);
        Assert.Equal(0f, across, 3);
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
            for (var i = 0; i < 40; i++)
            {
                host.StepFrames(1);
                var p = controls.model!.Position;
                Assert.InRange(p.X, -2f, 3f);
                Assert.InRange(p.Z, -1f, 4f);
            }

            host.Input.KeyUp(key);
        }

        Assert.Equal(new Vector3(-2, 0, -1), controls.model!.Position, new ToleranceComparer(0.05f));
    }

    [Fact]
    public void A_disabled_joystick_moves_and_plays_nothing_and_resets_the_playback_speed()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var controls = arena.Character();
        host.StepFrames(1);
        controls.animator!.Speed = 0.3f;
        controls.Enabled = false;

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
        Assert.Equal(Quaternion.Identity, controls.visualModel!.LocalRotation);
        host.StepFor(1f);
        Assert.InRange(controls.visualModel.EulerAngles.Y, 80f, 100f);
        Assert.True(controls.JoystickKnob.Position.X > controls.JoystickBase.Position.X);
    }

    [Fact]
    public void A_pad_stick_inside_its_dead_zone_does_not_steer()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var controls = arena.Character();
        host.StepFrames(1);

        host.Input.SetPadAxis(PadAxis.LeftX, 0.15f);
        host.StepFor(0.5f);

        Assert.Equal(Vector3.Zero, controls.model!.Position);
        Assert.Equal("idle", controls.animator!.CurrentState);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}

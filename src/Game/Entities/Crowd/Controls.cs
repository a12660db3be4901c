using System.Numerics;
using R3;
using Vantrel.Engine.Animation;
using Vantrel.Engine.Input;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// A virtual joystick that moves a character on the ground plane while it is steered: by a drag (a finger
/// or pointer button 0 held, as the world's <see cref="World.Drag"/> has it), by the arrows or WASD, or by a game pad's left stick or cross. The steering is smoothed
/// into a deflection of an invisible knob over an invisible base, the direction towards the knob is
/// smoothed again, and the character moves along it at 22 units a second, kept inside the rectangle of
/// the ground's first two children. Its visual model turns towards its travel and its animator runs
/// while steered and idles when let go.
/// </summary>
public sealed class Controls : Component
{
    private const float MoveSpeed = 22f;
    private const float FacingDelay = 0.05f;
    private const float StickDeadZone = 0.2f;

    /// <summary>Per-frame drag axis a held key or a full stick stands for: a brisk drag.</summary>
    private const float KeyAxis = 1f;

    public Transform? model;
    public Transform? visualModel;
    public Animator? animator;
    public GameObjectVariable? ground;

    /// <summary>Nothing reads it.</summary>
    [Range(0, 100)]
    public Vector2 speed = new(3f, 5f);

    private float smoothDeltaX;
    private float smoothDeltaY;
    private float hor;
    private float ver;
    private Vector3 deflection;
    private Vector3 direction;
    private Vector3 facing;
    private Transform? joystickBase;
    private Transform? joystickKnob;

    private bool wasSteering;
    private bool facingLoop;
    private double facingFrom;
    private Vector3 remembered;
    private bool missingGroundReported;

    internal Transform? JoystickBase => joystickBase;

    internal Transform? JoystickKnob => joystickKnob;

    internal Vector3 Direction => direction;

    protected override void OnStart()
    {
        if (model != null)
        {
            var stickBase = World.CreateObject("Joistik", model.SceneObject);
            stickBase.Transform.LocalPosition = Vector3.Zero;
            var knob = World.CreateObject("JoistikTop", stickBase);
            joystickBase = stickBase.Transform;
            joystickKnob = knob.Transform;
        }

        Watch.EveryUpdate(World)
            .Where(this, static (_, c) => c.Enabled)
            .Subscribe(this, static (_, c) => c.Frame())
            .AddTo(SceneObject);
        Watch.EveryValueChanged(this, static c => c.Enabled)
            .Where(static enabled => !enabled)
            .Subscribe(this, static (_, c) => c.ResetAnimator())
            .AddTo(SceneObject);
    }

    private void Frame()
    {
        var input = World.Input;
        var dt = World.Clock.DeltaTime;
        var keys = KeySteer(input);
        var drag = World.Drag;
        var dragging = drag.IsHeld;
        var steering = dragging || keys != Vector2.Zero;
        var pressed = steering && !wasSteering;
        var released = !steering && wasSteering;
        wasSteering = steering;

        // 1. Smoothing of the finger's drag.
        smoothDeltaX = Lerp(smoothDeltaX, drag.Delta.X, dt * 7f);
        smoothDeltaY = Lerp(smoothDeltaY, drag.Delta.Y, dt * 7f);

        // 2. Playback speed follows the drag, full while steered.
        if (animator != null)
        {
            animator.Speed = Math.Clamp(float.Max(float.Abs(smoothDeltaX), float.Abs(smoothDeltaY)), 0f, 1f);
            if (steering)
            {
                animator.Speed = 1f;
            }
        }

        // 3, 4. Running while steered, idle when let go.
        if (pressed)
        {
            animator?.Play("running");
        }

        if (released)
        {
            animator?.Play("idle");
        }

        // 5. Movement.
        if (steering)
        {
            if (dragging)
            {
                hor = Lerp(hor, (2f * input.GetAxis("Mouse X")) + (2f * keys.X), dt * 4f);
                ver = Lerp(ver, (2f * input.GetAxis("Mouse Y")) + (2f * keys.Y), dt * 4f);
            }
            else
            {
                // Keys and sticks hold their value, so they need no smoothing of their own: they answer at once.
                hor = 2f * keys.X;
                ver = 2f * keys.Y;
            }

            Move(dt);
        }

        // 6. Facing from the character's own motion, from 0.05 s into a steer.
        if (pressed && model != null)
        {
            remembered = model.Position;
            facingLoop = true;
            facingFrom = World.Clock.GameTime + FacingDelay;
        }

        if (!steering)
        {
            facingLoop = false;
        }
        else if (facingLoop && World.Clock.GameTime >= facingFrom - 1e-9 && model != null
            && (drag.Delta != Vector2.Zero || keys != Vector2.Zero))
        {
            facing = (model.Position - remembered) * 10f;
            remembered = model.Position;
        }
    }

    private void Move(float dt)
    {
        deflection = ExactMath.Lerp(deflection, new Vector3(hor, 0f, ver), Math.Clamp(dt * 8f, 0f, 1f));
        if (model == null || joystickBase == null || joystickKnob == null)
        {
            return;
        }

        joystickKnob.Position = joystickBase.Position + deflection;
        var flat = joystickKnob.Position - joystickBase.Position;
        flat.Y = 0f;
        var length = flat.Length();
        var aim = length > 1e-5f ? flat / length : Vector3.Zero;
        direction = ExactMath.Lerp(direction, aim, Math.Clamp(dt * 11f, 0f, 1f));
        model.Position += direction * (dt * MoveSpeed);
        Clamp();

        if (visualModel != null)
        {
            var look = Euler.LookRotation(facing, new Vector3(0f, 1f, 0f));
            visualModel.LocalRotation = Quaternion.Slerp(visualModel.LocalRotation, look, Math.Clamp(dt * 7f, 0f, 1f));
        }
    }

    // The first corner has the smaller x and the larger z, the second the larger x and the smaller z.
    private void Clamp()
    {
        var area = ground.IsAlive() ? ground.Value : null;
        if (!area.IsAlive() || area.Transform.ChildCount < 2)
        {
            if (!missingGroundReported)
            {
                missingGroundReported = true;
                World.Log.Warning($"Controls: '{SceneObject.Path}' has no ground with two corner markers; the character moves without bounds.", this);
            }

            return;
        }

        var first = area.Transform.GetChild(0).Position;
        var second = area.Transform.GetChild(1).Position;
        var p = model!.Position;
        p.X = Math.Clamp(p.X, float.Min(first.X, second.X), float.Max(first.X, second.X));
        p.Z = Math.Clamp(p.Z, float.Min(first.Z, second.Z), float.Max(first.Z, second.Z));
        model.Position = p;
    }

    private void ResetAnimator()
    {
        if (animator != null)
        {
            animator.Speed = 1f;
        }

        // Whatever was held while disabled starts afresh.
        wasSteering = false;
        facingLoop = false;
    }

    /// <summary>Arrows, WASD, the left stick past its dead zone and the pad's cross, as one vector (+x right, +y forward), each axis within -1 to 1.</summary>
    private static Vector2 KeySteer(Engine.Input.Input input)
    {
        var x = 0f;
        var y = 0f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetPadButton(PadButton.DpadRight)) x += KeyAxis;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetPadButton(PadButton.DpadLeft)) x -= KeyAxis;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetPadButton(PadButton.DpadUp)) y += KeyAxis;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S) || input.GetPadButton(PadButton.DpadDown)) y -= KeyAxis;
        var stick = new Vector2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY));
        if (stick.Length() > StickDeadZone)
        {
            x += stick.X;
            y += stick.Y;
        }

        return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
    }

    private static float Lerp(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));
}

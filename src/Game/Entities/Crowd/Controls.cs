using System.Numerics;
using R3;
using Vantrel.Engine.Animation;
using Vantrel.Engine.Input;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// Moves a character on the ground plane, kept inside the rectangle of the ground's first two children. A drag (a
/// finger or pointer button 0 held, as the world's <see cref="World.Drag"/> has it) works a virtual joystick: the drag
/// is smoothed into a deflection of a knob over a base, the direction towards the knob is smoothed again, and the
/// character runs along it at 22 units a second for as long as the knob is off centre. With the settings' pointer
/// steering on, a drag instead moves the character by what the pointer moved and it stops when
/// the pointer stops. The arrows, WASD and a pad's left stick or cross ease the character up to 14 units a second and
/// stop it within a fraction of a second, so a short tap moves it a little. Its visual model turns towards its travel
/// and its animator runs while steered and idles when let go.
/// </summary>
public sealed class Controls : Component
{
    private const float MoveSpeed = 22f;
    private const float FacingDelay = 0.05f;
    private const float StickDeadZone = 0.2f;

    /// <summary>Top speed of keys and sticks, units a second, reached with <see cref="KeyEaseIn"/> and lost with <see cref="KeyStop"/>.</summary>
    private const float KeySpeed = 14f;

    /// <summary>Time constants (seconds) of the keys' speed: easing in, and stopping once let go.</summary>
    private const float KeyEaseIn = 0.15f;
    private const float KeyStop = 0.05f;

    /// <summary>Ground units per unit of the pointer axes (0.022 a layout point): about the ground under the pointer.</summary>
    private const float PointerUnits = 0.22f;

    /// <summary>Time constant (seconds) in which the character takes up what the pointer moved.</summary>
    private const float PointerFollow = 0.05f;

    private const float EdgeStop = 1e-3f;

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

    private Vector3 keyVelocity;
    private Vector3 pointerLeft;
    private bool joystickHeld;
    private Vector2 joystickCentre;

    private bool wasSteering;
    private bool facingLoop;
    private double facingFrom;
    private Vector3 remembered;
    private bool missingGroundReported;

    internal Transform? JoystickBase => joystickBase;

    internal Transform? JoystickKnob => joystickKnob;

    internal Vector3 Direction => direction;

    /// <summary>Whether a drag works the joystick now: held, with the joystick scheme.</summary>
    public bool JoystickHeld => joystickHeld;

    /// <summary>Where the drag that works the joystick went down, in screen pixels from the bottom-left corner.</summary>
    public Vector2 JoystickCentre => joystickCentre;

    /// <summary>Which way the knob is pushed on the screen and how far, 1 when the character runs at full speed.</summary>
    public Vector2 JoystickPush
    {
        get
        {
            var push = new Vector2(direction.X, direction.Z);
            var length = push.Length();
            return length > 1f ? push / length : push;
        }
    }

    // The mouse players' scheme, chosen on the settings screen and kept with the program's settings.
    private bool ByPointer => World.Preferences.PointerSteering;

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
        var byPointer = ByPointer;
        if (dragging && !joystickHeld && !byPointer)
        {
            joystickCentre = input.MousePosition;
        }

        joystickHeld = dragging && !byPointer;
        // A drag that moves the character by the pointer runs it only while there is movement to take up.
        var steering = joystickHeld || keys != Vector2.Zero
            || (dragging && (input.PointerDelta != Vector2.Zero || pointerLeft != Vector3.Zero));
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

        // 5. Movement: the joystick while a drag works it; otherwise keys and sticks, and what the pointer moved.
        if (joystickHeld)
        {
            hor = Lerp(hor, (2f * input.GetAxis("Mouse X")) + (2f * keys.X), dt * 4f);
            ver = Lerp(ver, (2f * input.GetAxis("Mouse Y")) + (2f * keys.Y), dt * 4f);
            keyVelocity = Vector3.Zero;
            pointerLeft = Vector3.Zero;
            Move(dt);
        }
        else
        {
            if (dragging)
            {
                pointerLeft += new Vector3(input.GetAxis("Mouse X"), 0f, input.GetAxis("Mouse Y")) * PointerUnits;
            }

            Glide(dt, keys);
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
        Turn(dt);
    }

    // Keys and sticks move the character at a speed that eases towards theirs, and the pointer's movement is taken up
    // in a short exponential, both integrated exactly over the frame so that any frame rate covers the same ground.
    private void Glide(float dt, Vector2 keys)
    {
        if (model == null || dt <= 0f)
        {
            return;
        }

        var k = keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
        var target = new Vector3(k.X, 0f, k.Y) * KeySpeed;
        var tau = target == Vector3.Zero ? KeyStop : KeyEaseIn;
        var decay = float.Exp(-dt / tau);
        var motion = (target * dt) + ((keyVelocity - target) * (tau * (1f - decay)));
        keyVelocity = target + ((keyVelocity - target) * decay);
        if (target == Vector3.Zero && keyVelocity.LengthSquared() < 1e-2f)
        {
            keyVelocity = Vector3.Zero;
        }

        var follow = pointerLeft * (1f - float.Exp(-dt / PointerFollow));
        var most = MoveSpeed * dt;
        if (follow.LengthSquared() > most * most)
        {
            follow *= most / follow.Length();
        }

        pointerLeft -= follow;
        if (pointerLeft.LengthSquared() < 1e-6f)
        {
            pointerLeft = Vector3.Zero;
        }

        motion += follow;
        // The knob shows the glide as it would the joystick: pushed by the share of full speed.
        direction = motion / most;
        if (joystickBase != null && joystickKnob != null)
        {
            joystickKnob.Position = joystickBase.Position + direction;
        }

        if (motion == Vector3.Zero)
        {
            return;
        }

        var wanted = model.Position + motion;
        model.Position = wanted;
        Clamp();
        // What the ground's edge stops does not build up against it (a world position read back may differ in the
        // last bits from the one written, so only a real stop counts).
        var reached = model.Position;
        if (float.Abs(reached.X - wanted.X) > EdgeStop)
        {
            keyVelocity.X = 0f;
            pointerLeft.X = 0f;
        }

        if (float.Abs(reached.Z - wanted.Z) > EdgeStop)
        {
            keyVelocity.Z = 0f;
            pointerLeft.Z = 0f;
        }

        Turn(dt);
    }

    private void Turn(float dt)
    {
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

        // Whatever was held while disabled starts afresh, and nothing glides on.
        wasSteering = false;
        facingLoop = false;
        joystickHeld = false;
        keyVelocity = Vector3.Zero;
        pointerLeft = Vector3.Zero;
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

/*
 * Advances one tween from its delay through its cycles to completion, writing the eased value to
 * its target on each step. Init readies the core. The first Step past the delay, or a Complete
 * before that, runs Begin, which captures the start value once; Apply then computes each value
 * from that captured start, not from the target's current state. Running out of cycles and
 * Complete both end in Finish. Kill only marks the core dead and notifies the runner, while Reset
 * clears it for another Init. Callbacks, getters and setters can kill the tween midway, so Alive
 * is checked again after several of those calls.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Tweens;

/// <summary>
/// One pooled tween: its timing, what it drives and its callbacks. Handles (<see cref="Tween"/>) name a
/// core together with its version, so a handle to a finished tween stays dead after the core is reused.
/// </summary>
internal sealed class TweenCore
{
    // Progress within a cycle closer than this to the end counts as the end, so float sums of frame deltas finish on time.
    private const float EndTolerance = 1e-5f;

    public TweenCore(TweenRunner runner) => Runner = runner;

    public TweenRunner Runner { get; }

    public int Version { get; private set; }

    public bool Alive { get; private set; }

    public bool Playing { get; set; }

    /// <summary>
    /// Set once by Begin; from then on Tween.SetDelay is ignored and Step and Complete no longer
    /// read the start value.
    /// </summary>
    public bool Begun { get; private set; }

    public TweenKind Kind { get; private set; }

    /// <summary>The object written to; what Apply casts.</summary>
    public object? Target { get; private set; }

    /// <summary>The object the tween is found by and whose destruction stops it; the target unless set.</summary>
    public object? Link { get; private set; }

    /// <summary>
    /// Link seen as an ILifetime; null when the link is null or does not implement it, and
    /// TargetGone is then false.
    /// </summary>
    public ILifetime? Life { get; private set; }

    public float Duration { get; set; }

    /// <summary>
    /// Seconds still to wait; Step counts it down to 0.
    /// </summary>
    public float Delay { get; set; }

    public int Loops { get; set; }

    public LoopType LoopType { get; set; }

    public Ease Ease { get; set; } = Eases.Default;

    public bool RealTime { get; set; }

    /// <summary>
    /// Zero-based index of the current cycle; Yoyo takes its direction from it and Incremental its
    /// offset.
    /// </summary>
    public int Cycle { get; private set; }

    // What is driven. Vector values (positions, colours, floats in X) travel as Vector4.
    public Vector4 Start;
    public Vector4 End;
    public Quaternion StartRotation;
    public Quaternion EndRotation;
    /// <summary>
    /// Euler angles for the rotation kinds (the target in Fast mode, the added turn in the axis
    /// modes) and the full swing for the punch kinds.
    /// </summary>
    public Vector3 Amount;
    public RotateMode Mode;
    /// <summary>
    /// Peak height of a hop, reached halfway through it.
    /// </summary>
    public float Power;
    public float Elasticity;
    /// <summary>
    /// Hops of a jump, or full back-and-forth swings of a punch.
    /// </summary>
    public int Count;
    public bool Snapping;
    public string Property = Material.MainColorProperty;
    public Func<float>? FloatGetter;
    public Action<float>? FloatSetter;
    public Func<int>? IntGetter;
    public Action<int>? IntSetter;
    public Action? StartCallback;
    public Action? UpdateCallback;
    public Action? CompleteCallback;

    private float position;

    /// <summary>Seconds into the current cycle.</summary>
    public float Elapsed => position;

    private bool Endless => Loops < 0;

    /// <summary>
    /// Gives 1 for an endless tween too, so callers must test Endless first.
    /// </summary>
    private int TotalCycles => Loops <= 0 ? 1 : Loops;

    public bool TargetGone => Life is { IsDestroyed: true };

    /// <summary>
    /// Sets only what differs per tween; loops, delay, ease and callbacks keep what the last Reset
    /// left. A negative duration becomes 0.
    /// </summary>
    public void Init(TweenKind kind, object? target, float duration)
    {
        Kind = kind;
        Target = target;
        SetLink(target);
        Duration = float.Max(0f, duration);
        Alive = true;
        Playing = true;
    }

    /// <summary>Advances by dt seconds of this tween's clock: delay, then the cycles, then completion.</summary>
    public void Step(float dt)
    {
        if (!Playing)
        {
            return;
        }

        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > EndTolerance)
            {
                return;
            }

            // Time left over from the delay goes into the first cycle: a delay of 0.1 stepped by
            // 0.25 leaves -0.15, so the tween starts 0.15 seconds in.
            dt = float.Max(0f, -Delay);
            Delay = 0f;
        }

        if (!Begun)
        {
            Begin();
            // The start callback or a value getter may have killed the tween, and nothing may be
            // written after that.
            if (!Alive)
            {
                return;
            }
        }

        position += dt;
        if (position + EndTolerance >= Duration)
        {
            // A long step can pass several cycles: with a duration of 0.5 and a position of 1.2,
            // passed is 2 and 0.2 seconds carry over. A zero duration counts one cycle per step,
            // avoiding the division, and the cap keeps the quotient within int range before the
            // cast.
            var passed = Duration <= 0f ? 1 : (int)float.Min((position + EndTolerance) / Duration, int.MaxValue / 2);
            if (!Endless && Cycle + passed >= TotalCycles)
            {
                Finish(TotalCycles - 1);
                return;
            }

            Cycle += passed;
            // The tolerance can end a cycle slightly early, which would leave a tiny negative
            // remainder; it is raised to 0.
            position = Duration <= 0f ? 0f : float.Max(0f, position - passed * Duration);
        }

        Apply(Cycle, Duration <= 0f ? 1f : position / Duration);
        // Apply runs the caller's setter for Float and Int tweens, and that setter may kill the
        // tween.
        if (Alive)
        {
            UpdateCallback?.Invoke();
        }
    }

    /// <summary>Jumps to the end (of the last cycle; of the current one when endless) and completes.</summary>
    public void Complete()
    {
        if (!Alive)
        {
            return;
        }

        // With the linked object destroyed, the tween ends without writing a value or running its
        // completion.
        if (TargetGone)
        {
            Kill();
            return;
        }

        if (!Begun)
        {
            Begin();
            if (!Alive)
            {
                return;
            }
        }

        Finish(Endless ? Cycle : TotalCycles - 1);
    }

    /// <summary>
    /// Changes only what the tween is found and stopped by; Target, the object written to, stays
    /// the same.
    /// </summary>
    public void SetLink(object? link)
    {
        Link = link;
        Life = link as ILifetime;
    }

    /// <summary>
    /// Leaves Version and the fields alone, so old handles go dead through Alive until Reset
    /// changes the version. The guard notifies the runner once per life, and no completion callback
    /// runs from here.
    /// </summary>
    public void Kill()
    {
        if (Alive)
        {
            Alive = false;
            Runner.MarkKilled();
        }
    }

    /// <summary>Back to the pool: drops every reference and invalidates old handles.</summary>
    public void Reset()
    {
        // A reused core is alive again, so only the changed version tells old handles apart from
        // new ones. Kind and Duration are not cleared below because Init overwrites both.
        Version++;
        Alive = false;
        Playing = false;
        Begun = false;
        Target = null;
        Link = null;
        Life = null;
        Delay = 0f;
        Loops = 0;
        LoopType = LoopType.Restart;
        Ease = Eases.Default;
        RealTime = false;
        Cycle = 0;
        position = 0f;
        Start = End = default;
        StartRotation = EndRotation = Quaternion.Identity;
        Amount = default;
        Mode = RotateMode.Fast;
        Power = Elasticity = 0f;
        Count = 0;
        Snapping = false;
        Property = Material.MainColorProperty;
        FloatGetter = null;
        FloatSetter = null;
        IntGetter = null;
        IntSetter = null;
        StartCallback = UpdateCallback = CompleteCallback = null;
    }

    /// <summary>
    /// Writes the end of the given cycle, which need not be End: a Yoyo tween of 2 loops finishes
    /// in cycle 1, back at its start value, and an Incremental one of 3 loops finishes at three
    /// times the change.
    /// </summary>
    private void Finish(int lastCycle)
    {
        Cycle = lastCycle;
        Apply(lastCycle, 1f);
        if (!Alive)
        {
            return;
        }

        UpdateCallback?.Invoke();
        var complete = CompleteCallback;
        // Killing comes before the completion callback, so the callback sees an inactive handle
        // and calling Complete or Kill on it does nothing.
        Kill();
        complete?.Invoke();
    }

    private void Begin()
    {
        // Set before any outside code runs, so a start callback that calls Complete goes straight
        // to Finish instead of beginning again.
        Begun = true;
        ReadStart();
        StartCallback?.Invoke();
    }

    private void ReadStart()
    {
        switch (Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                Start = V4(((Transform)Target!).Position);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
            case TweenKind.PunchPosition:
                Start = V4(((Transform)Target!).LocalPosition);
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale:
                Start = V4(((Transform)Target!).LocalScale);
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                var t = (Transform)Target!;
                StartRotation = Kind == TweenKind.Rotation ? t.Rotation : t.LocalRotation;
                Start = V4(Euler.FromQuaternion(StartRotation));
                // The turn relative to the start, not an absolute orientation: StartRotation times
                // this gives the target, so ApplyRotation can apply a fraction of it.
                EndRotation = Quaternion.Inverse(StartRotation) * Euler.ToQuaternion(Amount);
                break;
            case TweenKind.PunchRotation:
                StartRotation = ((Transform)Target!).LocalRotation;
                Start = V4(Euler.FromQuaternion(StartRotation));
                break;
            case TweenKind.MaterialColor:
                Start = ((Material)Target!).GetColor(Property).ToVector4();
                break;
            case TweenKind.SpriteColor:
                Start = ((SpriteRenderer)Target!).Color.ToVector4();
                break;
            case TweenKind.LightColor:
                Start = ((Light)Target!).Color.ToVector4();
                break;
            case TweenKind.Alpha:
                Start.X = ((IFadeable)Target!).Alpha;
                break;
            case TweenKind.TrailWidth:
                Start.X = ((TrailRenderer)Target!).WidthMultiplier;
                break;
            case TweenKind.Float:
                Start.X = FloatGetter!();
                break;
            case TweenKind.Int:
                Start.X = IntGetter!();
                break;
            case TweenKind.TimeScale:
                Start.X = ((Clock)Target!).TimeScale;
                break;
        }
    }

    /// <summary>Writes the value at fraction t of the given cycle.</summary>
    private void Apply(int cycle, float t)
    {
        // Time is mirrored before easing, so odd cycles retrace the same curve backwards: a
        // quarter into cycle 1 gives the value at 0.75.
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            t = 1f - t;
        }

        var e = Eases.Evaluate(Ease, t);
        // Incremental progress runs past 1: halfway through the eased change of cycle 2, s is 2.5,
        // and the unclamped interpolation moves on by 2.5 times the change.
        var s = LoopType == LoopType.Incremental ? cycle + e : e;
        switch (Kind)
        {
            case TweenKind.Position:
                ((Transform)Target!).Position = V3(ExactMath.Lerp(Start, End, s));
                break;
            case TweenKind.LocalPosition:
                ((Transform)Target!).LocalPosition = V3(ExactMath.Lerp(Start, End, s));
                break;
            case TweenKind.LocalScale:
                ((Transform)Target!).LocalScale = V3(ExactMath.Lerp(Start, End, s));
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                ApplyRotation(s);
                break;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
                ApplyJump(s, e);
                break;
            case TweenKind.PunchPosition:
            case TweenKind.PunchRotation:
            case TweenKind.PunchScale:
                ApplyPunch(e);
                break;
            case TweenKind.MaterialColor:
                ((Material)Target!).SetColor(Property, Color.FromVector4(ExactMath.Lerp(Start, End, s)));
                break;
            case TweenKind.SpriteColor:
                ((SpriteRenderer)Target!).Color = Color.FromVector4(ExactMath.Lerp(Start, End, s));
                break;
            case TweenKind.LightColor:
                ((Light)Target!).Color = Color.FromVector4(ExactMath.Lerp(Start, End, s));
                break;
            case TweenKind.Alpha:
                ((IFadeable)Target!).Alpha = Scalar(s);
                break;
            case TweenKind.TrailWidth:
                ((TrailRenderer)Target!).WidthMultiplier = Scalar(s);
                break;
            case TweenKind.Float:
                FloatSetter!(Scalar(s));
                break;
            case TweenKind.Int:
                IntSetter!((int)float.Round(Scalar(s)));
                break;
            case TweenKind.TimeScale:
                // Overshooting eases must not ask the clock for a negative scale.
                ((Clock)Target!).TimeScale = float.Max(0f, Scalar(s));
                break;
        }
    }

    private float Scalar(float s) => Start.X + (End.X - Start.X) * s;

    private void ApplyRotation(float s)
    {
        var t = (Transform)Target!;
        var world = Kind == TweenKind.Rotation;
        switch (Mode)
        {
            case RotateMode.FastBeyond360:
                Set(t, world, Euler.ToQuaternion(V3(ExactMath.Lerp(Start, End, s))));
                break;
            case RotateMode.LocalAxisAdd:
                // Multiplying on the right turns about the object's own axes; WorldAxisAdd
                // multiplies on the left to turn about the world's.
                Set(t, world, StartRotation * Euler.ToQuaternion(Amount * s));
                break;
            case RotateMode.WorldAxisAdd:
                // A local start rotation is lifted into world space by the parent's present
                // rotation, or by identity without a parent, because the result is written as a
                // world rotation.
                var startWorld = world ? StartRotation : (t.Parent?.Rotation ?? Quaternion.Identity) * StartRotation;
                t.Rotation = Euler.ToQuaternion(Amount * s) * startWorld;
                break;
            default:
                // EndRotation holds the turn from the start to the target; the last frame lands on the target exactly.
                Set(t, world, s == 1f ? Euler.ToQuaternion(Amount) : StartRotation * Pow(EndRotation, s));
                break;
        }

        static void Set(Transform t, bool world, Quaternion q)
        {
            if (world)
            {
                t.Rotation = q;
            }
            else
            {
                t.LocalRotation = q;
            }
        }
    }

    private void ApplyJump(float s, float e)
    {
        var p = V3(ExactMath.Lerp(Start, End, s));
        // The path follows s but the hops follow e, so each Incremental cycle hops afresh. With 2
        // hops and e at 0.75, hops is 1.5 and phase 0.5, giving a lift of exactly Power; at e of 1
        // the phase is 0 and the lift is gone.
        var hops = e * Math.Max(1, Count);
        var phase = hops - float.Floor(hops);
        p.Y += 4f * Power * phase * (1f - phase);
        if (Snapping)
        {
            p = Round(p);
        }

        var t = (Transform)Target!;
        if (Kind == TweenKind.Jump)
        {
            t.Position = p;
        }
        else
        {
            t.LocalPosition = p;
        }
    }

    private void ApplyPunch(float e)
    {
        // Swings towards the punch and back, 2 × vibrato half-swings under a linearly shrinking envelope;
        // elasticity scales the swings behind the start. It ends exactly where it began.
        var swings = Math.Max(1, 2 * Count);
        // With Count 2 there are 4 half-swings: e of 0.125 gives a wave of 1, scaled to 0.875 by
        // the envelope, and e of 0.375 gives -1, which elasticity then reduces.
        var wave = float.Sin(swings * float.Pi * e);
        if (wave < 0f)
        {
            wave *= Math.Clamp(Elasticity, 0f, 1f);
        }

        // An ease that overshoots 1 would make the envelope negative and flip the swing, so the
        // offset is held at zero from there on.
        var offset = e >= 1f ? Vector3.Zero : Amount * ((1f - e) * wave);
        var t = (Transform)Target!;
        switch (Kind)
        {
            case TweenKind.PunchPosition:
                var p = V3(Start) + offset;
                t.LocalPosition = Snapping ? Round(p) : p;
                break;
            case TweenKind.PunchScale:
                t.LocalScale = V3(Start) + offset;
                break;
            default:
                // A zero offset writes the captured quaternion itself, avoiding rounding from a
                // trip through Euler angles.
                t.LocalRotation = offset == Vector3.Zero ? StartRotation : Euler.ToQuaternion(V3(Start) + offset);
                break;
        }
    }

    private static Quaternion Pow(Quaternion q, float s)
    {
        // A quaternion and its negation are the same rotation; a non-negative W picks the one
        // turning at most 180°.
        if (q.W < 0f)
        {
            q = Quaternion.Negate(q);
        }

        var half = float.Acos(Math.Clamp(q.W, -1f, 1f));
        var sinHalf = float.Sin(half);
        // Almost no turn means no usable axis, and dividing by this sine would blow up.
        if (sinHalf < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
        // Scales the angle about a fixed axis, also beyond 1: a 90° turn at s of 1.5 gives 135°.
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * s);
    }

    private static Vector3 Round(Vector3 v) => new(float.Round(v.X), float.Round(v.Y), float.Round(v.Z));

    private static Vector4 V4(Vector3 v) => new(v, 0f);

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}

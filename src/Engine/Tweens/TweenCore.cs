using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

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
    public Vector3 Amount;
    public RotateMode Mode;
    public float Power;
    public float Elasticity;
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
    public TweenCompletion? CompleteWith;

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

            dt = float.Max(0f, -Delay);
            Delay = 0f;
        }

        if (!Begun)
        {
            Begin();
            if (!Alive)
            {
                return;
            }
        }

        position += dt;
        if (position + EndTolerance >= Duration)
        {
            var passed = Duration <= 0f ? 1 : (int)float.Min((position + EndTolerance) / Duration, int.MaxValue / 2);
            if (!Endless && Cycle + passed >= TotalCycles)
            {
                Finish(TotalCycles - 1);
                return;
            }

            Cycle += passed;
            position = Duration <= 0f ? 0f : float.Max(0f, position - passed * Duration);
        }

        TweenValues.Apply(this, Cycle, Duration <= 0f ? 1f : position / Duration);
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

    /// <summary>The one completion with its state (null for none), releasing the one it replaces.</summary>
    public void SetCompletion(TweenCompletion? completion)
    {
        var previous = CompleteWith;
        CompleteWith = completion;
        previous?.Release();
    }

    /// <summary>Back to the pool: drops every reference and invalidates old handles.</summary>
    public void Reset()
    {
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
        SetCompletion(null);
    }

    private void Finish(int lastCycle)
    {
        Cycle = lastCycle;
        TweenValues.Apply(this, lastCycle, 1f);
        if (!Alive)
        {
            return;
        }

        UpdateCallback?.Invoke();
        var complete = CompleteCallback;
        var with = CompleteWith;
        CompleteWith = null;
        Kill();
        complete?.Invoke();
        with?.Invoke();
    }

    private void Begin()
    {
        Begun = true;
        TweenValues.ReadStart(this);
        StartCallback?.Invoke();
    }
}

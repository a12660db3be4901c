namespace Vantrel.Engine.Tweens;

/// <summary>
/// A handle to a running tween. It stays valid until the tween finishes or is killed; after that every
/// call on it does nothing and <see cref="IsActive"/> is false, even when the pooled tween behind it is
/// reused. The default handle names no tween. Settings return the handle, so they chain.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    /// <summary>True while the tween exists: it has neither finished nor been killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>True while the tween exists and is not paused.</summary>
    public bool IsPlaying => Live is { Playing: true };

    /// <summary>The object the tween is tied to (what it drives, unless <see cref="SetTarget"/> chose another), or null.</summary>
    public object? Target => Live?.Link;

    private TweenCore? Live => core != null && core.Version == version && core.Alive ? core : null;

    /// <summary>The easing curve; <see cref="Ease.Unset"/> means the default, out-quad.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease == Ease.Unset ? Eases.Default : ease;
        }

        return this;
    }

    /// <summary>Cycles in all: 0 or 1 play once, -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : loops;
            c.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Seconds to wait before the tween starts and reads its start value.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.Begun)
        {
            c.Delay = float.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Runs on real time (true) instead of game time, so the time scale does not touch it.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (Live is { } c)
        {
            c.RealTime = realTime;
        }

        return this;
    }

    /// <summary>Ties the tween to an object: kill-all and complete-all find it by that object, and it stops when the object is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c)
        {
            c.SetLink(target);
        }

        return this;
    }

    /// <summary>Called once when the tween starts, after its delay.</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } c)
        {
            c.StartCallback = callback;
        }

        return this;
    }

    /// <summary>Called after every step that changes the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c)
        {
            c.UpdateCallback = callback;
        }

        return this;
    }

    /// <summary>Called once when the last cycle ends or the tween is completed; the tween is already gone then.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c)
        {
            c.CompleteCallback = callback;
            c.SetCompletion(null);
        }

        return this;
    }

    /// <summary>
    /// The same with a state for the callback: with a static callback nothing is allocated per tween, for what is done
    /// thousands of times (a unit thrown in the air). Replaces any completion set before.
    /// </summary>
    public Tween OnComplete<TState>(TState state, Action<TState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } c)
        {
            c.CompleteCallback = null;
            c.SetCompletion(TweenCompletion<TState>.Rent(state, callback));
        }

        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        if (Live is { } c)
        {
            c.Playing = true;
        }

        return this;
    }

    public Tween Pause()
    {
        if (Live is { } c)
        {
            c.Playing = false;
        }

        return this;
    }

    /// <summary>Stops the tween where it is, or, with complete, jumps to its end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c)
        {
            return;
        }

        if (complete)
        {
            c.Complete();
        }
        else
        {
            c.Kill();
        }
    }

    /// <summary>Jumps to the end and runs the completion; an endless tween ends its current cycle.</summary>
    public void Complete() => Live?.Complete();

    public bool Equals(Tween other) => core == other.core && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}

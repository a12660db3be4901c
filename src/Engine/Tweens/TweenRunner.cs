using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tweens;

/// <summary>
/// Makes and advances the world's tweens, once per frame after the components' updates, in the order
/// they were made. Tweens are pooled: after the first frames nothing is allocated per frame. Defaults for
/// every tween: ease out-quad, game time, one cycle, and a finished tween is discarded (its handle goes
/// dead). A tween made during the tween phase takes its first step in the next frame. A tween whose
/// target (or <see cref="Tween.SetTarget"/> object) is destroyed stops quietly, without completing.
/// </summary>
public sealed class TweenRunner
{
    private readonly World world;
    private readonly List<TweenCore> active = new();
    private readonly Stack<TweenCore> pool = new();
    private bool dirty;
    private int alive;

    public TweenRunner(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
    }

    /// <summary>Tweens that exist now: made and neither finished nor killed.</summary>
    public int ActiveCount => alive;

    /// <summary>Pooled tween objects made so far (running or waiting in the pool).</summary>
    internal int Allocated { get; private set; }

    public Tween Move(Transform target, Vector3 end, float duration) => Vector(TweenKind.Position, target, end, duration);

    public Tween LocalMove(Transform target, Vector3 end, float duration) => Vector(TweenKind.LocalPosition, target, end, duration);

    public Tween Scale(Transform target, Vector3 end, float duration) => Vector(TweenKind.LocalScale, target, end, duration);

    public Tween Scale(Transform target, float end, float duration) => Vector(TweenKind.LocalScale, target, new Vector3(end), duration);

    /// <summary>Turns the world rotation to (or, in the add modes, by) Euler angles in degrees.</summary>
    public Tween Rotate(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(TweenKind.Rotation, target, euler, duration, mode);

    /// <summary>Turns the local rotation to (or, in the add modes, by) Euler angles in degrees.</summary>
    public Tween LocalRotate(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(TweenKind.LocalRotation, target, euler, duration, mode);

    /// <summary>Moves to a world position in <paramref name="count"/> hops of height <paramref name="power"/>; snapping rounds to whole units.</summary>
    public Tween Jump(Transform target, Vector3 end, float power, int count, float duration, bool snapping = false) =>
        JumpOf(TweenKind.Jump, target, end, power, count, duration, snapping);

    public Tween LocalJump(Transform target, Vector3 end, float power, int count, float duration, bool snapping = false) =>
        JumpOf(TweenKind.LocalJump, target, end, power, count, duration, snapping);

    /// <summary>Shakes the local position towards the punch and back, <paramref name="vibrato"/> times, and ends where it began.</summary>
    public Tween PunchPosition(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        var core = Punch(TweenKind.PunchPosition, target, punch, duration, vibrato, elasticity);
        core.Snapping = snapping;
        return new Tween(core);
    }

    /// <summary>Shakes the local rotation by Euler angles in degrees and ends where it began.</summary>
    public Tween PunchRotation(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(Punch(TweenKind.PunchRotation, target, punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local scale and ends where it began.</summary>
    public Tween PunchScale(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(Punch(TweenKind.PunchScale, target, punch, duration, vibrato, elasticity));

    /// <summary>Tweens a material's main colour ("_Color").</summary>
    public Tween Color(Material target, Color end, float duration) => Color(target, end, Material.MainColorProperty, duration);

    /// <summary>Tweens a named colour property of a material ("_EmissionColor", for instance).</summary>
    public Tween Color(Material target, Color end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        var core = Create(TweenKind.MaterialColor, target, duration);
        core.Property = property;
        core.End = end.ToVector4();
        return new Tween(core);
    }

    public Tween Color(SpriteRenderer target, Color end, float duration) => ColorOf(TweenKind.SpriteColor, target, end, duration);

    public Tween Color(Light target, Color end, float duration) => ColorOf(TweenKind.LightColor, target, end, duration);

    /// <summary>Tweens the alpha of a material's main colour, a sprite or a canvas group; the other channels are left as they are.</summary>
    public Tween Fade(IFadeable target, float alpha, float duration) => Scalar(TweenKind.Alpha, target, alpha, duration);

    /// <summary>Tweens a trail's width multiplier.</summary>
    public Tween Width(TrailRenderer target, float end, float duration) => Scalar(TweenKind.TrailWidth, target, end, duration);

    /// <summary>A float tween through a getter, read when the tween starts, and a setter called every step.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Create(TweenKind.Float, null, duration);
        core.FloatGetter = getter;
        core.FloatSetter = setter;
        core.End.X = end;
        return new Tween(core);
    }

    /// <summary>An integer tween through a getter and a setter; each step writes the nearest whole value.</summary>
    public Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Create(TweenKind.Int, null, duration);
        core.IntGetter = getter;
        core.IntSetter = setter;
        core.End.X = end;
        return new Tween(core);
    }

    /// <summary>
    /// Tweens the clock's time scale. Only one such tween drives the scale: making one first kills any
    /// still running, without completing it. It runs on real time (on game time a tween towards 0 would
    /// slow itself down and never arrive). Find it by the world's clock: <c>Kill(world.Clock)</c>.
    /// </summary>
    public Tween TimeScale(float end, float duration)
    {
        foreach (var c in active)
        {
            if (c.Alive && c.Kind == TweenKind.TimeScale)
            {
                c.Kill();
            }
        }

        var core = Create(TweenKind.TimeScale, world.Clock, duration);
        core.End.X = float.Max(0f, end);
        core.RealTime = true;
        return new Tween(core);
    }

    /// <summary>True when a tween tied to the object (or, for a scene object, to its transform) exists.</summary>
    public bool IsTweening(object target)
    {
        var key = Key(target);
        foreach (var c in active)
        {
            if (c.Alive && ReferenceEquals(c.Link, key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills every tween tied to the object (a scene object means its transform); with complete, each jumps to its end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var key = Key(target);
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (!c.Alive || !ReferenceEquals(c.Link, key))
            {
                continue;
            }

            n++;
            if (complete)
            {
                c.Complete();
            }
            else
            {
                c.Kill();
            }
        }

        return n;
    }

    /// <summary>Completes every tween tied to the object. Returns how many.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    /// <summary>Kills every tween of the world.</summary>
    public void KillAll()
    {
        foreach (var c in active)
        {
            c.Kill();
        }
    }

    /// <summary>Feeds every live tween's kind, target, cycle, place in it and delay to a state hash, in run order.</summary>
    internal void AddState(Diagnostics.StateHasher hasher)
    {
        hasher.Add(alive);
        foreach (var c in active)
        {
            if (!c.Alive)
            {
                continue;
            }

            hasher.Add((int)c.Kind);
            hasher.AddValue(c.Target is SceneObject or Component or Asset ? c.Target : c.Target?.GetType().Name);
            hasher.Add(c.Playing);
            hasher.Add(c.Cycle);
            hasher.Add(c.Elapsed);
            hasher.Add(c.Delay);
        }
    }

    internal void MarkKilled()
    {
        alive--;
        dirty = true;
    }

    internal void Advance(float gameDelta, float realDelta)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = active[i];
            if (!c.Alive)
            {
                continue;
            }

            if (c.TargetGone)
            {
                c.Kill();
                continue;
            }

            try
            {
                c.Step(c.RealTime ? realDelta : gameDelta);
            }
            catch (Exception ex)
            {
                // A failing setter or callback would fail again every frame: stop the tween and go on.
                c.Kill();
                world.ReportException(ex, c.Link);
            }
        }

        if (dirty)
        {
            Compact();
        }
    }

    private static object Key(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target is SceneObject o ? o.Transform : target;
    }

    private void Compact()
    {
        dirty = false;
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.Alive)
            {
                active[kept++] = c;
            }
            else
            {
                c.Reset();
                pool.Push(c);
            }
        }

        active.RemoveRange(kept, active.Count - kept);
    }

    private TweenCore Create(TweenKind kind, object? target, float duration)
    {
        if (kind != TweenKind.Float && kind != TweenKind.Int)
        {
            ArgumentNullException.ThrowIfNull(target);
        }

        if (!pool.TryPop(out var core))
        {
            core = new TweenCore(this);
            Allocated++;
        }

        core.Init(kind, target, float.IsNaN(duration) ? 0f : duration);
        active.Add(core);
        alive++;
        return core;
    }

    private Tween Vector(TweenKind kind, Transform target, Vector3 end, float duration)
    {
        var core = Create(kind, target, duration);
        core.End = new Vector4(end, 0f);
        return new Tween(core);
    }

    private Tween Rotation(TweenKind kind, Transform target, Vector3 euler, float duration, RotateMode mode)
    {
        var core = Create(kind, target, duration);
        core.Amount = euler;
        core.End = new Vector4(euler, 0f);
        core.Mode = mode;
        return new Tween(core);
    }

    private Tween JumpOf(TweenKind kind, Transform target, Vector3 end, float power, int count, float duration, bool snapping)
    {
        var core = Create(kind, target, duration);
        core.End = new Vector4(end, 0f);
        core.Power = power;
        core.Count = Math.Max(1, count);
        core.Snapping = snapping;
        return new Tween(core);
    }

    private TweenCore Punch(TweenKind kind, Transform target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var core = Create(kind, target, duration);
        core.Amount = punch;
        core.Count = Math.Max(0, vibrato);
        core.Elasticity = elasticity;
        return core;
    }

    private Tween ColorOf(TweenKind kind, object target, Color end, float duration)
    {
        var core = Create(kind, target, duration);
        core.End = end.ToVector4();
        return new Tween(core);
    }

    private Tween Scalar(TweenKind kind, object target, float end, float duration)
    {
        var core = Create(kind, target, duration);
        core.End.X = end;
        return new Tween(core);
    }
}

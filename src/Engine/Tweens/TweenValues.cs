/*
 * Captures a tween's starting value from its target and later writes interpolated values back,
 * choosing the property by the core's Kind. ReadStart fills Start, and for rotations StartRotation
 * and EndRotation, so it has to run before Apply, which measures from them. Apply turns a cycle
 * number and fraction into an eased progress, then writes directly or through ApplyRotation,
 * ApplyJump or ApplyPunch. All state lives on the TweenCore; vectors and colours share its Vector4
 * fields, and scalars use only X. A new kind needs a case in both switches, since an unmatched one
 * is silently ignored.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Tweens;

/// <summary>
/// What a tween drives, by its kind: the value read when it begins, and the value written at each fraction of a
/// cycle (after the loop type and the ease). The timing that says which fraction is the core's.
/// </summary>
internal static class TweenValues
{
    /// <summary>
    /// Casts Target to the type its Kind implies, so a mismatched pair throws here. End is not set
    /// here, though Apply reads it for most kinds.
    /// </summary>
    public static void ReadStart(TweenCore c)
    {
        switch (c.Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                c.Start = V4(((Transform)c.Target!).Position);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
            // Punches read the local value because ApplyPunch writes local properties.
            case TweenKind.PunchPosition:
                c.Start = V4(((Transform)c.Target!).LocalPosition);
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale:
                c.Start = V4(((Transform)c.Target!).LocalScale);
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                var t = (Transform)c.Target!;
                c.StartRotation = c.Kind == TweenKind.Rotation ? t.Rotation : t.LocalRotation;
                c.Start = V4(Euler.FromQuaternion(c.StartRotation));
                // The turn relative to the start: StartRotation * EndRotation gives the target
                // rotation. Only the default mode of ApplyRotation uses it.
                c.EndRotation = Quaternion.Inverse(c.StartRotation) * Euler.ToQuaternion(c.Amount);
                break;
            case TweenKind.PunchRotation:
                c.StartRotation = ((Transform)c.Target!).LocalRotation;
                c.Start = V4(Euler.FromQuaternion(c.StartRotation));
                break;
            case TweenKind.MaterialColor:
                c.Start = ((Material)c.Target!).GetColor(c.Property).ToVector4();
                break;
            case TweenKind.SpriteColor:
                c.Start = ((SpriteRenderer)c.Target!).Color.ToVector4();
                break;
            case TweenKind.LightColor:
                c.Start = ((Light)c.Target!).Color.ToVector4();
                break;
            case TweenKind.Alpha:
                c.Start.X = ((IFadeable)c.Target!).Alpha;
                break;
            case TweenKind.TrailWidth:
                c.Start.X = ((TrailRenderer)c.Target!).WidthMultiplier;
                break;
            case TweenKind.Float:
                c.Start.X = c.FloatGetter!();
                break;
            case TweenKind.Int:
                c.Start.X = c.IntGetter!();
                break;
            case TweenKind.TimeScale:
                c.Start.X = ((Clock)c.Target!).TimeScale;
                break;
        }
    }

    /// <summary>Writes the value at fraction t of the given cycle.</summary>
    public static void Apply(TweenCore c, int cycle, float t)
    {
        // Odd cycles run backwards: in cycle 1, t = 0.25 becomes 0.75. Mirroring before the ease
        // makes the way back retrace the same curve.
        if (c.LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            t = 1f - t;
        }

        var e = Eases.Evaluate(c.Ease, t);
        // Incremental cycles continue where the last one ended: in cycle 2 with e = 0.5, s is 2.5,
        // so a float going from 0 to 10 is written as 25.
        var s = c.LoopType == LoopType.Incremental ? cycle + e : e;
        switch (c.Kind)
        {
            case TweenKind.Position:
                ((Transform)c.Target!).Position = V3(ExactMath.Lerp(c.Start, c.End, s));
                break;
            case TweenKind.LocalPosition:
                ((Transform)c.Target!).LocalPosition = V3(ExactMath.Lerp(c.Start, c.End, s));
                break;
            case TweenKind.LocalScale:
                ((Transform)c.Target!).LocalScale = V3(ExactMath.Lerp(c.Start, c.End, s));
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                ApplyRotation(c, s);
                break;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
                // Needs both values: s carries the path on across incremental cycles, while e
                // restarts the hops in each.
                ApplyJump(c, s, e);
                break;
            case TweenKind.PunchPosition:
            case TweenKind.PunchRotation:
            case TweenKind.PunchScale:
                // Passes e rather than s, so incremental loops swing about the same start instead
                // of drifting.
                ApplyPunch(c, e);
                break;
            case TweenKind.MaterialColor:
                ((Material)c.Target!).SetColor(c.Property, Color.FromVector4(ExactMath.Lerp(c.Start, c.End, s)));
                break;
            case TweenKind.SpriteColor:
                ((SpriteRenderer)c.Target!).Color = Color.FromVector4(ExactMath.Lerp(c.Start, c.End, s));
                break;
            case TweenKind.LightColor:
                ((Light)c.Target!).Color = Color.FromVector4(ExactMath.Lerp(c.Start, c.End, s));
                break;
            case TweenKind.Alpha:
                ((IFadeable)c.Target!).Alpha = Scalar(c, s);
                break;
            case TweenKind.TrailWidth:
                ((TrailRenderer)c.Target!).WidthMultiplier = Scalar(c, s);
                break;
            case TweenKind.Float:
                c.FloatSetter!(Scalar(c, s));
                break;
            case TweenKind.Int:
                // Rounds before the cast, which would otherwise truncate 2.9 to 2. Halves go to
                // the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
                c.IntSetter!((int)float.Round(Scalar(c, s)));
                break;
            case TweenKind.TimeScale:
                // Overshooting eases must not ask the clock for a negative scale.
                ((Clock)c.Target!).TimeScale = float.Max(0f, Scalar(c, s));
                break;
        }
    }

    /// <summary>
    /// Not clamped, so overshooting eases and incremental cycles pass End: from 2 to 6 at s = 1.5
    /// gives 8.
    /// </summary>
    private static float Scalar(TweenCore c, float s) => c.Start.X + (c.End.X - c.Start.X) * s;

    private static void ApplyRotation(TweenCore c, float s)
    {
        var t = (Transform)c.Target!;
        var world = c.Kind == TweenKind.Rotation;
        switch (c.Mode)
        {
            case RotateMode.FastBeyond360:
                // Blends the angles themselves, so a turn beyond a full circle is swept in full; a
                // quaternion cannot tell it from its remainder.
                Set(t, world, Euler.ToQuaternion(V3(ExactMath.Lerp(c.Start, c.End, s))));
                break;
            case RotateMode.LocalAxisAdd:
                // With the added turn on the right, it acts about the object's own axes as they
                // stood at the start.
                Set(t, world, c.StartRotation * Euler.ToQuaternion(c.Amount * s));
                break;
            case RotateMode.WorldAxisAdd:
                // A local start is first brought into world space through the parent's current
                // rotation, read anew on each call. The added turn then goes on the left, about
                // the world axes, and the result is written as a world rotation for both kinds.
                var startWorld = world ? c.StartRotation : (t.Parent?.Rotation ?? Quaternion.Identity) * c.StartRotation;
                t.Rotation = Euler.ToQuaternion(c.Amount * s) * startWorld;
                break;
            default:
                // c.EndRotation holds the turn from the start to the target; the last frame lands on the target exactly.
                Set(t, world, s == 1f ? Euler.ToQuaternion(c.Amount) : c.StartRotation * Pow(c.EndRotation, s));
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

    private static void ApplyJump(TweenCore c, float s, float e)
    {
        var p = V3(ExactMath.Lerp(c.Start, c.End, s));
        var hops = e * Math.Max(1, c.Count);
        // The fraction within the current hop. Floor keeps it from 0 up to 1 even when an ease
        // dips below zero: -0.25 becomes 0.75.
        var phase = hops - float.Floor(hops);
        // A parabola that is zero at both ends of a hop and peaks at Power. With Count 2 and e =
        // 0.25, hops and phase are both 0.5, so the lift is the full Power.
        p.Y += 4f * c.Power * phase * (1f - phase);
        if (c.Snapping)
        {
            p = Round(p);
        }

        var t = (Transform)c.Target!;
        if (c.Kind == TweenKind.Jump)
        {
            t.Position = p;
        }
        else
        {
            t.LocalPosition = p;
        }
    }

    private static void ApplyPunch(TweenCore c, float e)
    {
        // Swings towards the punch and back, 2 × vibrato half-swings under a linearly shrinking envelope;
        // elasticity scales the swings behind the start. It ends exactly where it began.
        var swings = Math.Max(1, 2 * c.Count);
        var wave = float.Sin(swings * float.Pi * e);
        if (wave < 0f)
        {
            wave *= Math.Clamp(c.Elasticity, 0f, 1f);
        }

        // An ease that overshoots 1 would make the envelope negative and swing again, so the
        // offset is held at zero from there on.
        var offset = e >= 1f ? Vector3.Zero : c.Amount * ((1f - e) * wave);
        var t = (Transform)c.Target!;
        switch (c.Kind)
        {
            case TweenKind.PunchPosition:
                var p = V3(c.Start) + offset;
                t.LocalPosition = c.Snapping ? Round(p) : p;
                break;
            case TweenKind.PunchScale:
                t.LocalScale = V3(c.Start) + offset;
                break;
            default:
                // A zero offset writes back the stored quaternion, avoiding the rounding of a trip
                // through Euler angles.
                t.LocalRotation = offset == Vector3.Zero ? c.StartRotation : Euler.ToQuaternion(V3(c.Start) + offset);
                break;
        }
    }

    /// <summary>
    /// Scales the angle of a unit quaternion's turn by s, keeping its axis; s may exceed 1, so a 90
    /// degree turn at s = 2 gives 180.
    /// </summary>
    private static Quaternion Pow(Quaternion q, float s)
    {
        // q and -q are the same rotation; the one with W at or above zero takes the shorter way,
        // so a 270 degree turn becomes 90 the other way.
        if (q.W < 0f)
        {
            q = Quaternion.Negate(q);
        }

        // Rounding can leave W just above 1, where Acos would return NaN.
        var half = float.Acos(Math.Clamp(q.W, -1f, 1f));
        var sinHalf = float.Sin(half);
        // With almost no turn the axis is undefined, and the division below would blow up.
        if (sinHalf < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * s);
    }

    private static Vector3 Round(Vector3 v) => new(float.Round(v.X), float.Round(v.Y), float.Round(v.Z));

    /// <summary>
    /// W is filler for positions, scales and angles, and V3 drops it again; colours use all four
    /// components.
    /// </summary>
    private static Vector4 V4(Vector3 v) => new(v, 0f);

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}

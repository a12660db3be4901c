/*
 * Distance, percentage and curve helpers, none of which keeps state. The GetDistanceTo overloads
 * for Transform and SceneObject first read a position through the Position helpers, which throw
 * ArgumentNullException on null, and then end in the Vector3 form. GetBezierPoint builds its point
 * from three calls to the private clamped Lerp.
 */
using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

public static partial class Ext
{
    /// <summary>The straight-line distance between two world positions.</summary>
    public static float GetDistanceTo(this Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static float GetDistanceTo(this Transform a, Transform b) => Position(a).GetDistanceTo(Position(b));

    public static float GetDistanceTo(this Transform a, Vector3 b) => Position(a).GetDistanceTo(b);

    public static float GetDistanceTo(this Vector3 a, Transform b) => a.GetDistanceTo(Position(b));

    public static float GetDistanceTo(this SceneObject a, SceneObject b) => Position(a).GetDistanceTo(Position(b));

    public static float GetDistanceTo(this SceneObject a, Transform b) => Position(a).GetDistanceTo(Position(b));

    /// <summary>value / 100 * desiredPercent.</summary>
    public static float GetPercent(this float value, float desiredPercent) => value / 100f * desiredPercent;

    /// <summary>As the float form, computed in float.</summary>
    public static float GetPercent(this int value, int desiredPercent) => value / 100f * desiredPercent;

    /// <summary>value * 100 / desiredPercent.</summary>
    public static float GetPercent2(this float value, float desiredPercent) => value * 100f / desiredPercent;

    /// <summary>The point of the quadratic Bézier curve through start, mid and end at t, with t clamped to [0, 1].</summary>
    public static Vector3 GetBezierPoint(Vector3 start, Vector3 mid, Vector3 end, float t)
    {
        // Blends along both legs, then between the two results. On one axis with start 0, mid 10,
        // end 0 and t = 0.5, first and second are both 5, so the point is 5: the curve is pulled
        // towards mid without reaching it.
        var first = Lerp(start, mid, t);
        var second = Lerp(mid, end, t);
        return Lerp(first, second, t);
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => ExactMath.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    private static Vector3 Position(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.Position;
    }

    private static Vector3 Position(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.Transform.Position;
    }
}

/*
 * Holds one collider's shape in world space and answers bounds, nearest-point and overlap queries
 * on it. A collider fills a fresh value from its current pose, so the result is a snapshot that
 * does not follow later movement. Overlap settles pairs with a sphere, and capsule against
 * capsule, by comparing squared distances; box against box or capsule goes to Jitter2's narrow
 * phase. The distance tests build on the same nearest-point helpers that serve the public query.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Vantrel.Engine.Physics;

/// <summary>
/// A collider's shape in world space: its centre, rotation and scaled dimensions. A capsule's
/// rotation already maps its length axis onto local Y, the axis Jitter2's capsule uses.
/// </summary>
internal struct ColliderGeometry
{
    /// <summary>
    /// Decides which dimension fields are read; the ones another kind uses stay zero, as the
    /// collider starts from a default value.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;

    /// <summary>Half the box's size on each local axis.</summary>
    public Vector3 HalfExtents;

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;

    /// <summary>Half the length of a capsule's inner segment (0 for a sphere-like capsule).</summary>
    public float HalfLength;

    /// <summary>
    /// Has length 1 only while Rotation is a unit quaternion, which the segment maths relies on.
    /// </summary>
    public readonly Vector3 SegmentAxis => Vector3.Transform(new Vector3(0, 1, 0), Rotation);

    public readonly void Bounds(out Vector3 min, out Vector3 max)
    {
        Vector3 extent;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                extent = new Vector3(Radius);
                break;
            case ShapeKind.Box:
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                // The matrix rows are the box's axes in world space, so each world extent adds up
                // one column's absolute values times the half sizes. A quarter turn about Z takes
                // half sizes (1, 2, 3) to (2, 1, 3).
                extent = new Vector3(
                    (float.Abs(m.M11) * HalfExtents.X) + (float.Abs(m.M21) * HalfExtents.Y) + (float.Abs(m.M31) * HalfExtents.Z),
                    (float.Abs(m.M12) * HalfExtents.X) + (float.Abs(m.M22) * HalfExtents.Y) + (float.Abs(m.M32) * HalfExtents.Z),
                    (float.Abs(m.M13) * HalfExtents.X) + (float.Abs(m.M23) * HalfExtents.Y) + (float.Abs(m.M33) * HalfExtents.Z));
                break;
            default:
                extent = Vector3.Abs(SegmentAxis * HalfLength) + new Vector3(Radius);
                break;
        }

        min = Center - extent;
        max = Center + extent;
    }

    /// <summary>The point of the shape (surface or inside) nearest to a world point; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return TowardWithin(Center, point, Radius);
            case ShapeKind.Box:
                // The conjugate undoes a unit rotation, so the clamp can work along the box's own
                // axes.
                var local = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
                var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
                // An inside point is returned untouched, without rounding from the trip through
                // local space.
                return clamped == local ? point : Center + Vector3.Transform(clamped, Rotation);
            default:
                return TowardWithin(ClosestOnSegment(point), point, Radius);
        }
    }

    /// <summary>The point of a capsule's inner segment nearest to a world point.</summary>
    public readonly Vector3 ClosestOnSegment(Vector3 point)
    {
        var axis = SegmentAxis;
        // The dot product is a distance along the axis because the axis has unit length.
        // HalfLength must not be negative, or Math.Clamp throws; the capsule collider floors it at
        // 0.
        var t = Math.Clamp(Vector3.Dot(point - Center, axis), -HalfLength, HalfLength);
        return Center + (axis * t);
    }

    /// <summary>Whether two shapes overlap (touching does not count).</summary>
    public static bool Overlap(in ColliderGeometry a, in ColliderGeometry b)
    {
        // Spheres are taken out first, on either side, so the code below meets boxes and capsules
        // alone.
        if (a.Kind == ShapeKind.Sphere)
        {
            return SphereOverlap(b, a.Center, a.Radius);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return SphereOverlap(a, b.Center, b.Radius);
        }

        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            SegmentClosest(a, b, out var pa, out var pb);
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(pa, pb) < r * r;
        }

        // When a is a capsule here, b must be a box, since capsule pairs have already returned.
        return a.Kind == ShapeKind.Box
            ? b.Kind == ShapeKind.Box ? Mpr(a.BoxSupport(), b.BoxSupport(), a, b) : Mpr(a.BoxSupport(), b.CapsuleSupport(), a, b)
            : Mpr(a.CapsuleSupport(), b.BoxSupport(), a, b);
    }

    private static bool SphereOverlap(in ColliderGeometry shape, Vector3 center, float radius)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                var r = shape.Radius + radius;
                return Vector3.DistanceSquared(shape.Center, center) < r * r;
            case ShapeKind.Box:
                // A centre inside the box gives distance 0, which counts as overlap for any radius
                // above 0.
                return Vector3.DistanceSquared(shape.ClosestPoint(center), center) < radius * radius;
            default:
                var rc = shape.Radius + radius;
                return Vector3.DistanceSquared(shape.ClosestOnSegment(center), center) < rc * rc;
        }
    }

    /// <summary>
    /// The support shapes are centred on their own origin, so each pose is passed separately. The
    /// struct constraints let the calls run without boxing.
    /// </summary>
    private static bool Mpr<TA, TB>(in TA supportA, in TB supportB, in ColliderGeometry a, in ColliderGeometry b)
        where TA : struct, ISupportMappable
        where TB : struct, ISupportMappable =>
        NarrowPhase.Overlap(supportA, supportB, ToJitter(a.Rotation), ToJitter(b.Rotation), ToJitter(a.Center), ToJitter(b.Center));

    private readonly SupportPrimitives.Box BoxSupport() => SupportPrimitives.CreateBox(ToJitter(HalfExtents));

    private readonly SupportPrimitives.Capsule CapsuleSupport() => SupportPrimitives.CreateCapsule(Radius, HalfLength);

    // Closest points of two segments (after Ericson, Real-Time Collision Detection, 5.1.9).
    private static void SegmentClosest(in ColliderGeometry a, in ColliderGeometry b, out Vector3 pa, out Vector3 pb)
    {
        // Each segment becomes a start point plus a full-length direction, so s and t run from 0
        // to 1.
        var d1 = a.SegmentAxis * (2f * a.HalfLength);
        var d2 = b.SegmentAxis * (2f * b.HalfLength);
        var p1 = a.Center - (d1 * 0.5f);
        var p2 = b.Center - (d2 * 0.5f);
        var r = p1 - p2;
        var aa = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        const float eps = 1e-12f;
        // These are squared lengths; a segment this short is treated as a point, which keeps it
        // out of the divisions below.
        if (aa <= eps && e <= eps)
        {
            pa = p1;
            pb = p2;
            return;
        }

        if (aa <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / aa, 0f, 1f);
            }
            else
            {
                var bb = Vector3.Dot(d1, d2);
                var denom = (aa * e) - (bb * bb);
                // The denominator nears 0 for parallel segments, where s starts at 0 and t is
                // worked out from it. For starts (-1, 0, 0) and (0, -1, 1) with directions (2, 0,
                // 0) and (0, 2, 0), s and t are both 0.5, giving (0, 0, 0) and (0, 0, 1).
                s = denom > eps ? Math.Clamp(((bb * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((bb * s) + f) / e;
                // Clamping t moves the second point to an end of its segment, so s has to be found
                // again for that end.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / aa, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((bb - c) / aa, 0f, 1f);
                }
            }
        }

        pa = p1 + (d1 * s);
        pb = p2 + (d2 * t);
    }

    private static Vector3 TowardWithin(Vector3 center, Vector3 point, float radius)
    {
        var d = point - center;
        var lengthSquared = d.LengthSquared();
        // Also returns when the point is the centre itself, so the square root below is never a
        // zero divisor.
        if (lengthSquared <= radius * radius)
        {
            return point;
        }

        return center + (d * (radius / float.Sqrt(lengthSquared)));
    }

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Components are copied as they are, without normalising, so the rotation must already be a
    /// unit quaternion.
    /// </summary>
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Vector3 FromJitter(in JVector v) => new(v.X, v.Y, v.Z);

    internal static Quaternion FromJitter(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

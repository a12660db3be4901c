using System.Numerics;

namespace Vantrel.Engine.Scene;

/// <summary>
/// The vector and matrix sums the simulation needs, written as separate multiplies and adds. The runtime's own
/// Lerp, Vector3.Transform(point, matrix), Vector2.Transform(point, Matrix3x2), matrix product and Invert fuse multiply-adds where the CPU has FMA and
/// not where it lacks it, which rounds differently: a run would not repeat on another machine. These give the same
/// bits on every x64 and ARM64 CPU.
/// </summary>
public static class ExactMath
{
    /// <summary>a + (b - a) t, as a (1 - t) + b t: exactly a at 0 and exactly b at 1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => (a * (1f - t)) + (b * t);

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => (a * (1f - t)) + (b * t);

    /// <summary>The product a × b (a applied first, in the row-vector order of System.Numerics).</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        var b1 = new Vector4(b.M11, b.M12, b.M13, b.M14);
        var b2 = new Vector4(b.M21, b.M22, b.M23, b.M24);
        var b3 = new Vector4(b.M31, b.M32, b.M33, b.M34);
        var b4 = new Vector4(b.M41, b.M42, b.M43, b.M44);
        var r1 = Row(a.M11, a.M12, a.M13, a.M14, b1, b2, b3, b4);
        var r2 = Row(a.M21, a.M22, a.M23, a.M24, b1, b2, b3, b4);
        var r3 = Row(a.M31, a.M32, a.M33, a.M34, b1, b2, b3, b4);
        var r4 = Row(a.M41, a.M42, a.M43, a.M44, b1, b2, b3, b4);
        return new Matrix4x4(r1.X, r1.Y, r1.Z, r1.W, r2.X, r2.Y, r2.Z, r2.W, r3.X, r3.Y, r3.Z, r3.W, r4.X, r4.Y, r4.Z, r4.W);
    }

    /// <summary>A point through an affine matrix (translation included).</summary>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        (p.X * m.M11) + (p.Y * m.M21) + (p.Z * m.M31) + m.M41,
        (p.X * m.M12) + (p.Y * m.M22) + (p.Z * m.M32) + m.M42,
        (p.X * m.M13) + (p.Y * m.M23) + (p.Z * m.M33) + m.M43);

    /// <summary>A point of the canvas through a 2D affine matrix.</summary>
    public static Vector2 TransformPoint(Vector2 p, in Matrix3x2 m) => new(
        (p.X * m.M11) + (p.Y * m.M21) + m.M31,
        (p.X * m.M12) + (p.Y * m.M22) + m.M32);

    /// <summary>A direction through a matrix (translation left out).</summary>
    public static Vector3 TransformNormal(Vector3 v, in Matrix4x4 m) => new(
        (v.X * m.M11) + (v.Y * m.M21) + (v.Z * m.M31),
        (v.X * m.M12) + (v.Y * m.M22) + (v.Z * m.M32),
        (v.X * m.M13) + (v.Y * m.M23) + (v.Z * m.M33));

    /// <summary>The inverse by cofactors; false (and NaNs) for a singular matrix, as Matrix4x4.Invert does.</summary>
    public static bool Invert(in Matrix4x4 m, out Matrix4x4 result)
    {
        // The 2x2 minors of the lower two rows and of the upper two rows.
        var s0 = (m.M31 * m.M42) - (m.M41 * m.M32);
        var s1 = (m.M31 * m.M43) - (m.M41 * m.M33);
        var s2 = (m.M31 * m.M44) - (m.M41 * m.M34);
        var s3 = (m.M32 * m.M43) - (m.M42 * m.M33);
        var s4 = (m.M32 * m.M44) - (m.M42 * m.M34);
        var s5 = (m.M33 * m.M44) - (m.M43 * m.M34);
        var c0 = (m.M11 * m.M22) - (m.M21 * m.M12);
        var c1 = (m.M11 * m.M23) - (m.M21 * m.M13);
        var c2 = (m.M11 * m.M24) - (m.M21 * m.M14);
        var c3 = (m.M12 * m.M23) - (m.M22 * m.M13);
        var c4 = (m.M12 * m.M24) - (m.M22 * m.M14);
        var c5 = (m.M13 * m.M24) - (m.M23 * m.M14);
        var det = (c0 * s5) - (c1 * s4) + (c2 * s3) + (c3 * s2) - (c4 * s1) + (c5 * s0);
        if (float.Abs(det) < float.Epsilon)
        {
            result = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }

        var k = 1f / det;
        result = new Matrix4x4(
            ((m.M22 * s5) - (m.M23 * s4) + (m.M24 * s3)) * k,
            ((-m.M12 * s5) + (m.M13 * s4) - (m.M14 * s3)) * k,
            ((m.M42 * c5) - (m.M43 * c4) + (m.M44 * c3)) * k,
            ((-m.M32 * c5) + (m.M33 * c4) - (m.M34 * c3)) * k,
            ((-m.M21 * s5) + (m.M23 * s2) - (m.M24 * s1)) * k,
            ((m.M11 * s5) - (m.M13 * s2) + (m.M14 * s1)) * k,
            ((-m.M41 * c5) + (m.M43 * c2) - (m.M44 * c1)) * k,
            ((m.M31 * c5) - (m.M33 * c2) + (m.M34 * c1)) * k,
            ((m.M21 * s4) - (m.M22 * s2) + (m.M24 * s0)) * k,
            ((-m.M11 * s4) + (m.M12 * s2) - (m.M14 * s0)) * k,
            ((m.M41 * c4) - (m.M42 * c2) + (m.M44 * c0)) * k,
            ((-m.M31 * c4) + (m.M32 * c2) - (m.M34 * c0)) * k,
            ((-m.M21 * s3) + (m.M22 * s1) - (m.M23 * s0)) * k,
            ((m.M11 * s3) - (m.M12 * s1) + (m.M13 * s0)) * k,
            ((-m.M41 * c3) + (m.M42 * c1) - (m.M43 * c0)) * k,
            ((m.M31 * c3) - (m.M32 * c1) + (m.M33 * c0)) * k);
        return true;
    }

    private static Vector4 Row(float x, float y, float z, float w, Vector4 b1, Vector4 b2, Vector4 b3, Vector4 b4) =>
        (b1 * x) + (b2 * y) + (b3 * z) + (b4 * w);
}

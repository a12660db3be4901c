using System.Numerics;

namespace Vantrel.Engine.Scene;

/// <summary>Euler angles in degrees, applied Z, then X, then Y, as level designers think of them.</summary>
public static class Euler
{
    private const float Deg = 180f / float.Pi;
    private const float Rad = float.Pi / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad);
        var y = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), degrees.Y * Rad);
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);
        return Quaternion.Normalize(y * x * z);
    }

    /// <summary>Euler angles in [0, 360) for each axis.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrices: m.M32 is the Y component of the rotated Z axis.
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = float.Asin(sinX);
        float y;
        float z;
        if (float.Abs(sinX) < 0.99999f)
        {
            y = float.Atan2(m.M31, m.M33);
            z = float.Atan2(m.M12, m.M22);
        }
        else
        {
            y = float.Atan2(-m.M13, m.M11);
            z = 0f;
        }

        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    /// <summary>A rotation whose forward (+Z) points along the direction, with up as near the given up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(float.Abs(f.Y) < 0.99f ? new Vector3(0, 1, 0) : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        return d >= 359.9995f ? 0f : d;
    }
}

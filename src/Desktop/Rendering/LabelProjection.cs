using System.Numerics;

namespace Vantrel.Desktop.Rendering;

/// <summary>Where a world point lands on the window, for world labels: x right, y down, in window units.</summary>
public static class LabelProjection
{
    /// <summary>
    /// The point's window position and its pixel height for a label of <paramref name="worldSize"/>; false when the
    /// point is behind the camera (or on its near plane), where a projection would mirror it onto the screen.
    /// </summary>
    public static bool TryProject(SceneEnvironment env, Vector3 point, float worldSize, int width, int height,
        out Vector2 screen, out float pixelSize)
    {
        screen = default;
        pixelSize = 0;
        var forward = Vector3.Normalize(env.CameraTarget - env.CameraPosition);
        var right = Vector3.Cross(env.CameraUp, forward);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);   // left-handed: up × forward
        var up = Vector3.Cross(forward, right);
        var d = point - env.CameraPosition;
        var depth = Vector3.Dot(d, forward);
        if (depth <= env.NearClip) return false;
        var tanY = float.Tan(env.FieldOfView * float.Pi / 360f);
        var tanX = tanY * width / Math.Max(height, 1);
        var x = Vector3.Dot(d, right) / (depth * tanX);
        var y = Vector3.Dot(d, up) / (depth * tanY);
        screen = new Vector2((x + 1) / 2 * width, (1 - y) / 2 * height);
        pixelSize = worldSize * height / (2 * depth * tanY);
        return true;
    }

    /// <summary>
    /// Where a gauge anchored at <paramref name="point"/> is drawn, in window units: its projection held between
    /// <paramref name="top"/> and <paramref name="bottom"/> (window y) and <paramref name="margin"/> in from the sides.
    /// A point behind the camera is pinned to <paramref name="bottom"/>, on the side where it lies.
    /// </summary>
    public static Vector2 Pin(SceneEnvironment env, Vector3 point, int width, int height, float top, float bottom, float margin)
    {
        Vector2 at;
        if (TryProject(env, point, 1f, width, height, out var screen, out _))
        {
            at = screen;
        }
        else
        {
            var forward = Vector3.Normalize(env.CameraTarget - env.CameraPosition);
            var right = Vector3.Cross(env.CameraUp, forward);
            right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
            var d = point - env.CameraPosition;
            var depth = float.Max(float.Abs(Vector3.Dot(d, forward)), 1f);
            var tanX = float.Tan(env.FieldOfView * float.Pi / 360f) * width / Math.Max(height, 1);
            at = new Vector2((Vector3.Dot(d, right) / (depth * tanX) + 1) / 2 * width, bottom);
        }
        var minX = float.Min(margin, width / 2f);
        return new Vector2(Math.Clamp(at.X, minX, width - minX), Math.Clamp(at.Y, top, float.Max(top, bottom)));
    }
}
